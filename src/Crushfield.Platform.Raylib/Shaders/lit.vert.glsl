#version 330
// Instanced lit meshes: each instance brings its transform (three rows) and colour. Light, fog
// and, for untextured surfaces, the final grade are worked out here per vertex: on a software
// rasteriser pixels are what cost, so the fragment shader is left as little as possible.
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

// Untextured and unshadowed: the finished colour. Otherwise the lit colour still to be
// multiplied by the texture and the shadow.
out vec4 fragColor;
#ifdef TEXTURED
out vec2 fragTexCoord;
out vec3 fragAdd;             // highlights, emission and fog, added after the texture
#endif
#ifdef SHADOWS
out vec3 fragSun;             // what the sun adds where nothing shades it
out vec3 fragShadowPos;       // shadow map coordinates and depth, 0..1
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

    vec4 base = vertexColor * instColor;
    float fog = fogAmount(dot(world - viewPos, viewForward));
    float keep = 1.0 - fog;
    vec3 light = vec3(1.0);
    vec3 add = emission;
    vec3 sun = vec3(0.0);
    if (unlit < 0.5)
    {
        Lighting lit = lightVertex(world, n, clamp(vertexTexCoord2.x, 0.0, 1.0), specular);
#ifdef SHADOWS
        light = lit.ambient;
        sun = lit.sun;
#else
        light = lit.ambient + lit.sun;
#endif
        add += lit.specular;
    }
    vec3 after = add * keep + fogColor * fog;
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
    fragColor = vec4(base.rgb * light * keep, base.a);
    fragAdd = after;
  #ifdef SHADOWS
    fragSun = base.rgb * sun * keep;
  #endif
#else
  #ifdef SHADOWS
    fragColor = vec4(base.rgb * light * keep + after, base.a);
    fragSun = base.rgb * sun * keep;
  #else
    fragColor = vec4(finish(base.rgb * light * keep + after), base.a);
  #endif
#endif
#ifdef SHADOWS
    // Pushed a little along the normal: no shadow acne, no per-pixel bias.
    fragShadowPos = (lightVP * vec4(world + n * 0.06, 1.0)).xyz * 0.5 + 0.5;
#endif
    gl_Position = viewProj * vec4(world, 1.0);
}
