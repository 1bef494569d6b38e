#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragPosition;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 viewForward;
uniform float additive;
#include "common.glsl"
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float f = fogAmount(dot(fragPosition - viewPos, viewForward));
    // Glow fades away in fog; smoke takes on the fog's colour.
    if (additive > 0.5) c.rgb *= 1.0 - f; else c.rgb = mix(c.rgb, fogColor, f);
    finalColor = c;
}
