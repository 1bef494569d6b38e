#version 330
// The sky dome: its colours are worked out per vertex on the CPU and graded here; it follows the camera.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;          // rgb: the sky's colour; a: how much cloud may show
uniform mat4 viewProj;
uniform vec3 viewPos;
uniform float radius;
uniform mat4 rotation;
#include "common.glsl"
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vec4(finish(vertexColor.rgb), vertexColor.a);
    vec3 p = (rotation * vec4(vertexPosition, 1.0)).xyz * radius + viewPos;
    gl_Position = viewProj * vec4(p, 1.0);
}
