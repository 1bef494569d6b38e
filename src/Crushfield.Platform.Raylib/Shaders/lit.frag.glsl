#version 330
in vec4 fragColor;
#ifdef TEXTURED
in vec2 fragTexCoord;
in vec3 fragAdd;
uniform sampler2D texture0;
#endif
#ifdef SHADOWS
in vec3 fragSun;
in vec3 fragShadowPos;
// Outside the map the border reads as far away: lit.
uniform sampler2DShadow shadowMap;
#endif

#include "common.glsl"

out vec4 finalColor;

void main()
{
#ifdef SHADOWS
    // One hardware-filtered comparison; what is shaded keeps a third of the sun.
    float sun = mix(0.3, 1.0, texture(shadowMap, vec3(fragShadowPos.xy, min(fragShadowPos.z, 1.0))));
#endif
#ifdef TEXTURED
    vec4 t = texture(texture0, fragTexCoord);
    vec3 c = t.rgb * fragColor.rgb + fragAdd;
  #ifdef SHADOWS
    c += t.rgb * fragSun * sun;
  #endif
    finalColor = vec4(finish(c), t.a * fragColor.a);
#else
  #ifdef SHADOWS
    finalColor = vec4(finish(fragColor.rgb + fragSun * sun), fragColor.a);
  #else
    finalColor = fragColor;
  #endif
#endif
}
