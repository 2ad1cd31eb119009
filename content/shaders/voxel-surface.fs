#version 330
in vec2 fragTexCoord;
in vec2 fragAxis;

// g = heat and damage of fresh craters, b = the authored shade (core < 0.28 < mantle < 0.58 < crust).
uniform sampler2D _SplatMap;
// The shatter pattern; its cracks open and glow as _ShatterAmount rises from 0 to 1.
uniform sampler2D _ShatterMap;
uniform float _HighlightScale;
uniform float _ShatterAmount;
uniform vec4 _CoreColour;
uniform vec4 _MantleColour;
uniform vec4 _CrustLowColour;
uniform vec4 _CrustHighColour;
uniform vec4 _GlowColour;
uniform vec4 _LightDirection;
uniform float _Time;

out vec4 finalColor;

vec3 authoredColour(float b)
{
    if (b < 0.28) return _CoreColour.rgb * (0.75 + b);
    if (b < 0.58) return _MantleColour.rgb * (0.8 + (b - 0.3) * 0.9);
    if (b < 0.8) return mix(_CrustLowColour.rgb * 0.85, _CrustLowColour.rgb * 1.15, (b - 0.6) * 5.0);
    return mix(_CrustHighColour.rgb * 0.9, _CrustHighColour.rgb * 1.15, (b - 0.8) * 5.0);
}

void main()
{
    vec4 splat = texture(_SplatMap, fragTexCoord);
    float heat = splat.g;
    vec3 surface = authoredColour(splat.b);

    // The body reads as a sphere: its grid position becomes a point on a hemisphere of the body's radius.
    float halfSize = max(_HighlightScale, 1.0);
    vec2 p = (fragTexCoord * 2.0 * halfSize - halfSize) / (halfSize * 0.9);
    float r2 = min(dot(p, p), 1.0);
    vec2 worldP = vec2(p.x * fragAxis.x - p.y * fragAxis.y, p.x * fragAxis.y + p.y * fragAxis.x);
    vec3 normal = vec3(worldP, -sqrt(1.0 - r2));

    vec3 light = _LightDirection.xyz;
    if (dot(light, light) < 1e-4) light = vec3(0.55, -0.4, 0.75);
    light = normalize(light);
    float lambert = dot(normal, -light);
    // A soft terminator rather than a hard day/night line; the far side keeps a little ambient light.
    float day = smoothstep(-0.2, 0.45, lambert);
    vec3 lit = surface * (0.07 + 0.93 * day);
    lit += surface * pow(r2, 4.0) * 0.25 * day;

    // Damage scorches the ground and fresh, deep craters glow with heat.
    float scorch = clamp(heat * 1.6, 0.0, 0.75);
    lit *= 1.0 - scorch;
    float glow = smoothstep(0.08, 0.7, heat) * (0.85 + 0.15 * sin(_Time * 6.0 + heat * 20.0));
    lit += _GlowColour.rgb * glow;

    // Cracks open along the shatter pattern: first a dark seam, then molten light as they widen.
    float crack = texture(_ShatterMap, fragTexCoord).r;
    float opening = smoothstep(1.0 - 0.9 * _ShatterAmount, 1.0, crack) * _ShatterAmount;
    lit = mix(lit, lit * 0.25, opening);
    lit += _GlowColour.rgb * opening * opening * 1.6;

    finalColor = vec4(lit, 1.0);
}
