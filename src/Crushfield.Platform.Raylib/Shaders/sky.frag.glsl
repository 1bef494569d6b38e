#version 330
in vec2 fragTexCoord;
in vec4 fragColor;   // rgb: the sky's colour here; a: how much cloud may show
#ifdef CLOUDS
uniform sampler2D texture0;   // tiling cloud noise
uniform vec3 cloudColor;
#endif
#include "common.glsl"
out vec4 finalColor;
void main()
{
    vec3 col = fragColor.rgb;
#ifdef CLOUDS
    float n = texture(texture0, fragTexCoord).r;
    col = mix(col, cloudColor, smoothstep(0.5, 0.8, n) * fragColor.a);
#endif
    finalColor = vec4(finish(col), 1.0);
}
