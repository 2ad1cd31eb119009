#version 330
// A flat disc drawn as a lit sphere: the disc's uv becomes a point on the visible hemisphere.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec4 fragColour;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColour = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
