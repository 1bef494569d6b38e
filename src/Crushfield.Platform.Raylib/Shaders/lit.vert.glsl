#version 330
// Instanced lit meshes: each instance brings its transform (three rows) and colour.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord2;      // x: baked ambient occlusion
layout(location = 10) in vec4 instRow0;
layout(location = 11) in vec4 instRow1;
layout(location = 12) in vec4 instRow2;
layout(location = 13) in vec4 instColor;

uniform mat4 viewProj;
uniform vec4 uvTransform;     // offset xy, scale zw
uniform vec3 emission;
uniform float unlit;
uniform float specular;
#ifdef SHADOWS
uniform mat4 lightVP;
#endif

#include "common.glsl"
#include "light.glsl"

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragLight;
out vec3 fragAdd;
out float fragFog;
#ifdef SHADOWS
out vec3 fragSun;
out vec3 fragSpec;
out vec4 fragShadowPos;
#endif

void main()
{
    vec4 local = vec4(vertexPosition, 1.0);
    vec3 world = vec3(dot(instRow0, local), dot(instRow1, local), dot(instRow2, local));
    // Normals through the cofactor matrix: right under any scale, mirrored ones included.
    vec3 c0 = vec3(instRow0.x, instRow1.x, instRow2.x);
    vec3 c1 = vec3(instRow0.y, instRow1.y, instRow2.y);
    vec3 c2 = vec3(instRow0.z, instRow1.z, instRow2.z);
    vec3 n = cross(c1, c2) * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z;
    n = normalize(n) * sign(dot(c0, cross(c1, c2)));

    fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
    fragColor = vertexColor * instColor;
    fragFog = fogAmount(dot(world - viewPos, viewForward));
    if (unlit > 0.5)
    {
        fragLight = vec3(1.0);
        fragAdd = emission;
#ifdef SHADOWS
        fragSun = vec3(0.0);
        fragSpec = vec3(0.0);
#endif
    }
    else
    {
        Lighting lit = lightVertex(world, n, clamp(vertexTexCoord2.x, 0.0, 1.0), specular);
#ifdef SHADOWS
        fragLight = lit.ambient;
        fragSun = lit.sun;
        fragSpec = lit.specular;
        fragAdd = emission;
#else
        fragLight = lit.ambient + lit.sun;
        fragAdd = lit.specular + emission;
#endif
    }
#ifdef SHADOWS
    // Pushed a little along the normal: no shadow acne, no per-pixel bias.
    fragShadowPos = lightVP * vec4(world + n * 0.06, 1.0);
#endif
    gl_Position = viewProj * vec4(world, 1.0);
}
