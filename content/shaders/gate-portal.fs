#version 330
// Warp-gate portal: arms of light turning into the centre over a dark core, and a flash that
// spreads from the point where something passed. "_ObjectTravel" is the game time at which the
// flash is over (0.8 s after the passage), "_TravelPos" the world point of the passage.
in vec2 fragTexCoord;
in vec2 fragWorld;
in vec4 fragColour;

uniform float _Time;
uniform float _ObjectTravel;
uniform vec4 _TravelPos;
uniform vec4 _Colour;
uniform vec4 _PortalColour;
uniform vec4 _RimColour;
uniform float _PortalRadius;

out vec4 finalColor;

const float FlashSeconds = 0.8;

float hash(vec2 p)
{
    p = fract(p * vec2(127.1, 311.7));
    p += dot(p, p + 19.19);
    return fract(p.x * p.y);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
               mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

void main()
{
    vec2 p = fragTexCoord * 2.0 - 1.0;
    float r = length(p);
    if (r > 1.0) discard;
    float angle = atan(p.y, p.x);

    // The swirl: three arms wound tighter toward the centre, drifting inward as they turn.
    float twist = angle * 3.0 + (1.0 - r) * 9.0 - _Time * 2.4;
    float arms = 0.5 + 0.5 * sin(twist);
    float grain = noise(vec2(angle * 4.0 + _Time * 0.7, r * 6.0 - _Time * 1.3));
    float swirl = pow(arms, 3.0) * (0.55 + 0.45 * grain);
    float core = smoothstep(0.45, 0.0, r);
    float rim = smoothstep(0.72, 0.97, r) * (1.0 - smoothstep(0.97, 1.0, r));

    vec3 colour = _PortalColour.rgb * (0.25 + 0.9 * swirl * smoothstep(1.0, 0.35, r));
    colour = mix(colour, vec3(0.02, 0.0, 0.05), core * 0.85);
    colour += _RimColour.rgb * rim * (0.8 + 0.2 * sin(_Time * 5.0 + angle * 6.0));

    // The passage flash: a bright ring running out from the travel point and a glow that fades.
    float left = _ObjectTravel - _Time;
    if (left > 0.0 && left <= FlashSeconds)
    {
        float along = 1.0 - left / FlashSeconds;
        float radius = max(_PortalRadius, 0.001);
        float d = length(fragWorld - _TravelPos.xy) / radius;
        float front = along * 1.6;
        float ring = exp(-pow((d - front) * 7.0, 2.0));
        float glow = exp(-d * 3.0) * (1.0 - along);
        colour += _RimColour.rgb * (ring * 2.2 + glow * 1.6) * (1.0 - along * 0.6);
    }

    float alpha = smoothstep(1.0, 0.93, r) * (0.75 + 0.25 * swirl);
    finalColor = vec4(colour, alpha) * fragColour * _Colour;
}
