#version 330
// Warp-gate portal: a disc whose uv runs 0..1 across it; the fragment shader also needs where each
// fragment lies in the world, to light the passage where a ship went through.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;

out vec2 fragTexCoord;
out vec2 fragWorld;
out vec4 fragColour;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColour = vertexColor;
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
