#version 330
// Destructible body surface: the mesh lies in the body's grid frame, its uv samples the splat map.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 mvp;
uniform mat4 matModel;

out vec2 fragTexCoord;
// The piece's local x axis in the world, so the lighting stays fixed in the world as chunks tumble.
out vec2 fragAxis;

void main()
{
    fragTexCoord = vertexTexCoord;
    vec2 axis = matModel[0].xy;
    fragAxis = length(axis) > 1e-6 ? normalize(axis) : vec2(1.0, 0.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
