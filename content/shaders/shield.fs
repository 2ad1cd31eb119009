#version 330
in vec2 fragTexCoord;
in vec2 fragTexCoord2;
in vec4 fragColour;

uniform vec4 _ShieldColour;
// How much of the bubble shows: it grows out from the hull as this rises and shrinks back as it falls.
uniform float _Activation;
uniform float _Time;

out vec4 finalColor;

void main()
{
    float r = fragTexCoord.x;
    float shown = clamp(_Activation, 0.0, 1.0);
    float front = smoothstep(shown * 1.05, shown * 1.05 - 0.08, r);
    float rim = smoothstep(0.45, 1.0, r);
    float ripple = 0.5 + 0.5 * sin(r * 18.0 - _Time * 3.0 + fragTexCoord.y * 6.2831853);
    // Seconds of glow left at this point, at most two: bright where a hit just landed, fading as time catches up.
    float glow = clamp(fragTexCoord2.x - _Time, 0.0, 2.0) * 0.5;
    float edge = 1.0 - smoothstep(0.96, 1.0, r);
    float alpha = (_ShieldColour.a * (0.08 + 0.7 * rim * rim + 0.1 * ripple * rim) + glow) * front * edge * shown;
    vec3 colour = _ShieldColour.rgb * (0.5 + 0.9 * rim) + vec3(glow * 1.4);
    finalColor = vec4(colour, clamp(alpha, 0.0, 1.0)) * fragColour;
}
