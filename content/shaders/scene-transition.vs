#version 330
// The scene change cover: a screen quad; the fragment shader works in its texture coordinates.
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
