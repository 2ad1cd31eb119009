#version 330
// The planet killer's hull and blades: a sprite quad whose uv runs 0..1 along (x) and across (y) the picture.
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
