#version 330
in vec4 fragColour;

uniform vec4 _Colour;

out vec4 finalColor;

void main()
{
    finalColor = fragColour * _Colour;
}
