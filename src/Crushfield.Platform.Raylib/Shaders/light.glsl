// Lighting per vertex: sun, sky and ground (hemisphere) ambient, ambient occlusion, rim light,
// highlights and a few lamps. Cheap on a software rasteriser, where pixels are what cost.

uniform vec3 viewPos;
uniform vec3 viewForward;
uniform vec3 sunDir;          // toward the sun
uniform vec3 sunColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 rimColor;
uniform float wetness;
uniform int pointCount;
uniform vec4 pointPos[4];     // xyz, range
uniform vec4 pointColor[4];   // rgb * intensity
uniform int spotCount;
uniform vec4 spotPos[4];      // xyz, range
uniform vec4 spotDir[4];      // xyz (where it points), cosine of the outer edge
uniform vec4 spotColor[4];    // rgb * strength, cosine of the inner edge

struct Lighting
{
    vec3 ambient;   // everything but the sun
    vec3 sun;       // the sun's diffuse share (shadowed at the top level)
    vec3 specular;  // the sun's highlight
};

Lighting lightVertex(vec3 p, vec3 n, float ao, float shininess)
{
    Lighting o;
    vec3 l = sunDir;
    float ndl = max(dot(n, l), 0.0);
    o.ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) * (1.0 - 0.85 * ao);
    o.sun = sunColor * ndl * (1.0 - 0.35 * ao);
#ifdef LAMPS
    for (int i = 0; i < 4; i++)
    {
        if (i >= pointCount) break;
        vec3 d = pointPos[i].xyz - p;
        float dist = length(d);
        float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
        o.ambient += pointColor[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
    }
    for (int i = 0; i < 4; i++)
    {
        if (i >= spotCount) break;
        vec3 d = spotPos[i].xyz - p;
        float dist = length(d);
        vec3 toLamp = d / max(dist, 0.0001);
        float att = clamp(1.0 - dist / spotPos[i].w, 0.0, 1.0);
        float cone = smoothstep(spotDir[i].w, spotColor[i].w, dot(-toLamp, spotDir[i].xyz));
        o.ambient += spotColor[i].rgb * max(dot(n, toLamp), 0.0) * att * cone;
    }
#endif
    o.specular = vec3(0.0);
#ifdef FULL_SHADING
    vec3 v = normalize(viewPos - p);
    float facing = max(dot(n, v), 0.0);
    o.ambient += rimColor * pow(1.0 - facing, 3.0) * (1.0 - ao);
    vec3 h = normalize(l + v);
    // Wet surfaces: a tighter, stronger highlight.
    float power = mix(32.0, 90.0, wetness);
    o.specular = sunColor * pow(max(dot(n, h), 0.0), power) * (shininess + 0.6 * wetness) * ndl * (1.0 - ao);
#endif
    float wet = 1.0 - 0.18 * wetness;
    o.ambient *= wet;
    o.sun *= wet;
    return o;
}
