#version 330
// Shadow casters: positions only, instanced like the lit meshes.
in vec3 vertexPosition;
layout(location = 10) in vec4 instRow0;
layout(location = 11) in vec4 instRow1;
layout(location = 12) in vec4 instRow2;
uniform mat4 viewProj;
void main()
{
    vec4 local = vec4(vertexPosition, 1.0);
    gl_Position = viewProj * vec4(dot(instRow0, local), dot(instRow1, local), dot(instRow2, local), 1.0);
}
