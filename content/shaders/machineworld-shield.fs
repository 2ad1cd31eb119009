#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColour;

// Colour by remaining strength, set by the shield on every hit.
uniform vec4 _ShieldColour;
// 0 while the ring is up; rises to 1 while it is down, fading the band to a faint dashed outline.
uniform float _Activation;
uniform float _Time;

out vec4 finalColor;

void main()
{
    float across = fragTexCoord.x;
    float around = fragTexCoord.y;
    float down = clamp(_Activation, 0.0, 1.0);
    // Brightest on the centre line, soft toward both edges.
    float core = 1.0 - abs(across * 2.0 - 1.0);
    float band = smoothstep(0.0, 0.6, core);
    // Hexagonal-ish cells crawl slowly around the ring, so a still shield still reads as a field.
    float cells = 0.5 + 0.5 * sin(around * 6.2831853 * 96.0 + _Time * 1.5) * sin(across * 9.0 + _Time * 0.7);
    float pulse = 0.85 + 0.15 * sin(_Time * 2.3 + around * 6.2831853 * 3.0);
    // Seconds of glow left at this point, at most two: bright where a hit just landed, fading as time catches up.
    float glow = clamp(fragTexCoord2.x - _Time, 0.0, 2.0) * 0.5;
    float upAlpha = _ShieldColour.a * band * (0.35 + 0.25 * cells) * pulse + glow * band;
    float dashes = step(0.5, fract(around * 120.0 - _Time * 0.5)) * 0.12 * band;
    float alpha = mix(upAlpha, dashes, down);
    vec3 colour = _ShieldColour.rgb * (0.6 + 0.6 * core) + vec3(glow * 1.5);
    finalColor = vec4(colour, clamp(alpha, 0.0, 1.0)) * fragColour;
}
