#version 330
// Maps the floating-point world image to the window. Values up to the knee pass unchanged, so a scene
// without bright light looks the same with HDR on or off; above it a soft shoulder rolls every channel
// towards 1, and light beyond white bleeds into the other channels so bright glows turn white, not flat.
in vec2 fragTexCoord;

uniform sampler2D _MainTex;
uniform float _Exposure;

out vec4 finalColor;

const float knee = 0.75;

vec3 shoulder(vec3 c)
{
    vec3 t = max(c - knee, 0.0) / (1.0 - knee);
    vec3 rolled = knee + (1.0 - knee) * (t / (1.0 + t));
    return mix(c, rolled, step(knee, c));
}

void main()
{
    vec3 c = max(texture(_MainTex, fragTexCoord).rgb * _Exposure, 0.0);
    float peak = max(c.r, max(c.g, c.b));
    float excess = max(peak - 1.0, 0.0);
    c += vec3(excess * 0.25);
    finalColor = vec4(clamp(shoulder(c), 0.0, 1.0), 1.0);
}
