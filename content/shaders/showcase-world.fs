#version 330
in vec2 fragTexCoord;
in vec4 fragColour;

uniform sampler2D _MainTex;
uniform vec4 _Colour;
uniform vec4 _Atmosphere;
uniform vec4 _LightDirection;
uniform float _Spin;
uniform float _Time;

out vec4 finalColor;

void main()
{
    vec2 p = fragTexCoord * 2.0 - 1.0;
    float r2 = dot(p, p);
    if (r2 > 1.0) discard;
    vec3 normal = vec3(p, -sqrt(1.0 - r2));

    // Wrap the map around the sphere and turn it slowly.
    float longitude = atan(normal.x, -normal.z) / 6.2831853 + 0.5 + _Time * _Spin;
    float latitude = asin(clamp(normal.y, -1.0, 1.0)) / 3.1415927 + 0.5;
    vec3 surface = texture(_MainTex, vec2(fract(longitude), latitude)).rgb * _Colour.rgb;

    vec3 light = normalize(_LightDirection.xyz);
    float lambert = dot(normal, -light);
    // A soft terminator instead of a hard day/night edge.
    float day = smoothstep(-0.15, 0.35, lambert);
    vec3 lit = surface * (0.06 + 0.94 * day);

    float rim = pow(1.0 - sqrt(1.0 - r2), 3.0);
    lit += _Atmosphere.rgb * rim * (0.35 + 0.65 * day);

    float edge = smoothstep(1.0, 0.97, r2);
    finalColor = vec4(lit, edge) * fragColour;
}
