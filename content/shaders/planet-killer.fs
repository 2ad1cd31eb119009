#version 330
// The planet killer warping in and out. "_Warp" runs from 0 (in plain sight) to 1 (gone): the picture
// smears out along its length, ripples across it, burns blue-white along its edges and fades away.
in vec2 fragTexCoord;
in vec4 fragColour;

uniform sampler2D _MainTex;
uniform vec4 _Colour;
uniform float _Warp;
uniform float _Time;
uniform vec4 _WarpColour;

out vec4 finalColor;

void main()
{
    float w = clamp(_Warp, 0.0, 1.0);
    if (w >= 0.999) discard;
    vec2 p = fragTexCoord - 0.5;
    // Sampled nearer the middle the further it warps, so the hull seems drawn out behind itself.
    p.x /= 1.0 + 5.0 * w * w;
    p.y += sin(fragTexCoord.x * 38.0 - _Time * 24.0) * 0.035 * w;
    vec2 uv = p + 0.5;
    if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) discard;
    vec4 texel = texture(_MainTex, uv);

    // Streaks of light running along the length while it warps.
    float streak = 0.5 + 0.5 * sin(uv.y * 90.0 + _Time * 7.0);
    vec3 glow = _WarpColour.rgb * (1.2 + 1.6 * streak) * w;
    vec3 colour = mix(texel.rgb, glow, clamp(w * 1.4, 0.0, 1.0));
    float alpha = texel.a * (1.0 - smoothstep(0.45, 1.0, w));
    finalColor = vec4(colour, alpha) * fragColour * _Colour;
}
