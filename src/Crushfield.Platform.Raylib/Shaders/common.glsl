// Shared by every lit program: the fog and the final colour treatment (tone map and grade).

uniform vec3 fogColor;
uniform vec4 fogParams;   // x: scale, y: offset of the fog ramp over view depth, z: 1 when fog is on
// The grade (contrast, saturation, tint and lift) folded into one colour matrix on the CPU.
uniform float gradeExposure;
uniform vec3 gradeRowR;
uniform vec3 gradeRowG;
uniform vec3 gradeRowB;
uniform vec3 gradeOffset;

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

// The grade, an affine colour transform, before the tone map: so the grade of a textured
// surface can be folded into its per-vertex colour and only the tone map is left per pixel.
vec3 grade(vec3 c)
{
    c *= gradeExposure;
    return vec3(dot(gradeRowR, c), dot(gradeRowG, c), dot(gradeRowB, c)) + gradeOffset;
}

// The grade's linear part alone (for colours that are multiplied by a texture later).
vec3 gradeLinear(vec3 c)
{
    c *= gradeExposure;
    return vec3(dot(gradeRowR, c), dot(gradeRowG, c), dot(gradeRowB, c));
}

// No clamp: the colour buffer clamps as it stores.
vec3 finish(vec3 c) { return toneMap(max(grade(c), 0.0)); }
