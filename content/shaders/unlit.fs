#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColour;

uniform sampler2D _MainTex;
uniform vec4 _Colour;

out vec4 finalColor;

void main()
{
    finalColor = texture(_MainTex, fragTexCoord) * fragColour * _Colour;
}
