#version 330
// Everything but the texture, the shadow lookup and the tone map was done per vertex.
in vec4 fragColor;
#ifdef TEXTURED
in vec2 fragTexCoord;
in vec3 fragAdd;
uniform sampler2D texture0;
#endif
#ifdef SHADOWS
in vec3 fragShade;
in vec3 fragShadowPos;
// Outside the map the border reads as far away: lit.
uniform sampler2DShadow shadowMap;
#endif

#include "common.glsl"

out vec4 finalColor;

void main()
{
#ifdef TEXTURED
    vec4 t = texture(texture0, fragTexCoord);
    vec3 c = t.rgb * fragColor.rgb + fragAdd;
    float a = t.a * fragColor.a;
#else
    vec3 c = fragColor.rgb;
    float a = fragColor.a;
#endif
#ifdef SHADOWS
    // One hardware-filtered comparison.
    c *= mix(fragShade, vec3(1.0), texture(shadowMap, vec3(fragShadowPos.xy, min(fragShadowPos.z, 1.0))));
#endif
#if defined(TEXTURED) || defined(SHADOWS)
    c = toneMap(max(c, 0.0));
#endif
    finalColor = vec4(c, a);
}
