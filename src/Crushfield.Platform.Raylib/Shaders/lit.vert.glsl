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

// Untextured: the finished colour. Textured: the graded light, to be multiplied by the texel,
// plus the graded highlights and fog; the pixel shader then only tone maps. (Folding the grade's
// saturation into the light is exact for grey texels and close for the game's muted ones.)
out vec4 fragColor;
#ifdef TEXTURED
out vec2 fragTexCoord;
out vec3 fragAdd;
#endif
#ifdef SHADOWS
out vec3 fragShade;           // what is left of the colour in the sun's shadow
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
    vec3 sun = vec3(0.0);
    vec3 highlight = vec3(0.0);
    if (unlit < 0.5)
    {
        Lighting l = lightVertex(world, n, clamp(vertexTexCoord2.x, 0.0, 1.0), specular);
        light = l.ambient;
        sun = l.sun;
        highlight = l.specular;
    }
    vec3 lit = base.rgb * (light + sun) * keep;
    vec3 after = (emission + highlight) * keep + fogColor * fog;
#ifdef SHADOWS
    // In the sun's shadow a third of the sun is left, and of its highlight.
    vec3 litShaded = base.rgb * (light + 0.3 * sun) * keep;
    vec3 afterShaded = (emission + 0.3 * highlight) * keep + fogColor * fog;
#endif
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
    fragColor = vec4(gradeLinear(lit), base.a);
    fragAdd = grade(after);
  #ifdef SHADOWS
    // Of a mid-grey texel's graded colour, the share that stays in shadow.
    fragShade = (gradeLinear(litShaded) * 0.6 + grade(afterShaded)) / max(fragColor.rgb * 0.6 + fragAdd, vec3(0.001));
  #endif
#else
    vec3 graded = grade(lit + after);
    fragColor = vec4(toneMap(max(graded, 0.0)), base.a);
  #ifdef SHADOWS
    // Shadowed before the tone map, which is then left to the pixel shader.
    fragColor.rgb = graded;
    fragShade = grade(litShaded + afterShaded) / max(graded, vec3(0.001));
  #endif
#endif
#ifdef SHADOWS
    // Pushed a little along the normal: no shadow acne, no per-pixel bias.
    fragShadowPos = (lightVP * vec4(world + n * 0.06, 1.0)).xyz * 0.5 + 0.5;
#endif
    gl_Position = viewProj * vec4(world, 1.0);
}
