#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragLight;
in vec3 fragAdd;
in float fragFog;
#ifdef SHADOWS
in vec3 fragSun;
in vec3 fragSpec;
in vec4 fragShadowPos;
uniform sampler2DShadow shadowMap;
#endif
#ifdef TEXTURED
uniform sampler2D texture0;
#endif

#include "common.glsl"

out vec4 finalColor;

void main()
{
    vec4 base = fragColor;
#ifdef TEXTURED
    base *= texture(texture0, fragTexCoord);
#endif
    vec3 light = fragLight;
    vec3 add = fragAdd;
#ifdef SHADOWS
    // One hardware-filtered comparison; outside the map counts as lit.
    vec3 s = fragShadowPos.xyz * 0.5 + 0.5;
    float inside = step(0.0, s.x) * step(s.x, 1.0) * step(0.0, s.y) * step(s.y, 1.0) * step(s.z, 1.0);
    float lit = mix(1.0, texture(shadowMap, s), inside);
    light += fragSun * mix(0.3, 1.0, lit);
    add += fragSpec * lit;
#endif
    vec3 col = mix(base.rgb * light + add, fogColor, fragFog);
    finalColor = vec4(finish(col), base.a);
}
