#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
#ifdef CLOUDS
uniform sampler2D texture0;   // tiling cloud noise
uniform vec3 cloudColor;      // graded already
#endif
out vec4 finalColor;
void main()
{
#ifdef CLOUDS
    float n = texture(texture0, fragTexCoord).r;
    finalColor = vec4(mix(fragColor.rgb, cloudColor, smoothstep(0.5, 0.8, n) * fragColor.a), 1.0);
#else
    finalColor = vec4(fragColor.rgb, 1.0);
#endif
}
