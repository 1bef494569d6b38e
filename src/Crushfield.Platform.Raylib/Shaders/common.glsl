// Shared by every lit program: the fog and the final colour treatment (tone map and grade).

uniform vec3 fogColor;
uniform vec4 fogParams;   // x: scale, y: offset of the fog ramp over view depth, z: 1 when fog is on
uniform vec4 gradeA;      // x: exposure, y: contrast, z: saturation
uniform vec3 gradeTint;
uniform vec3 gradeLift;

// Fog by view depth: exact under interpolation, so large triangles fog correctly per vertex.
float fogAmount(float viewDepth)
{
    return fogParams.z * clamp(viewDepth * fogParams.x + fogParams.y, 0.0, 1.0);
}

// Linear up to the knee, then a rational shoulder toward 1: bright highlights roll off instead of clipping flat.
vec3 toneMap(vec3 c)
{
    const float knee = 0.8;
    vec3 t = max(c - knee, 0.0) / (1.0 - knee);
    return min(c, knee) + (1.0 - knee) * t / (1.0 + t);
}

vec3 finish(vec3 c)
{
    c = toneMap(max(c * gradeA.x, 0.0));
    c = (c - 0.5) * gradeA.y + 0.5;
    float luma = dot(c, vec3(0.299, 0.587, 0.114));
    c = mix(vec3(luma), c, gradeA.z);
    return clamp(c * gradeTint + gradeLift * (1.0 - c), 0.0, 1.0);
}
