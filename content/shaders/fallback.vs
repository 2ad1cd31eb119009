#version 330
// Stands in for a shader that is missing or does not compile: plain tint x vertex colour, no texture.
in vec3 vertexPosition;
in vec4 vertexColor;

uniform mat4 mvp;

out vec4 fragColour;

void main()
{
    fragColour = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
