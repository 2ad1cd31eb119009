#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColour;

uniform sampler2D _MainTex;
uniform vec4 _Colour;
// The share of its hit points the head or piece has lost: 0 whole, 1 and beyond spent.
uniform float _Damage;

out vec4 finalColor;

void main()
{
    vec4 skin = texture(_MainTex, fragTexCoord) * fragColour * _Colour;
    float hurt = clamp(_Damage, 0.0, 1.0);
    // Wavy cells over the plating: their edges open into glowing cracks as the damage grows.
    vec2 g = fragTexCoord * 5.0;
    vec2 cell = fract(g + 0.35 * vec2(sin(g.y * 2.3), sin(g.x * 1.9))) - 0.5;
    float edge = 0.5 - max(abs(cell.x), abs(cell.y));
    float crack = 1.0 - smoothstep(0.0, 0.05 * hurt + 0.001, edge);
    crack *= step(0.15, hurt);
    vec3 bruised = mix(skin.rgb, skin.rgb * vec3(0.75, 0.32, 0.28), hurt * 0.85);
    vec3 glow = vec3(1.6, 0.55, 0.15);
    finalColor = vec4(mix(bruised, glow, crack * 0.85), skin.a);
}
