#version 330
// Parallax space: a nebula of three colours and three layers of stars. Each layer lies at its own
// depth, so it slides and grows less than the world as the camera moves and zooms.
in vec2 fragWorld;

uniform vec4 _MoveAmount;
uniform float _ZoomScale;
uniform vec4 _SpaceColour1;
uniform vec4 _SpaceColour2;
uniform vec4 _SpaceColour3;
uniform vec4 _SpaceOffset;
uniform float _Time;
uniform vec4 _Grid_Colour;
uniform float _Grid_Intensity;

out vec4 finalColor;

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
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

float fbm(vec2 p)
{
    float sum = 0.0;
    float amplitude = 0.5;
    for (int i = 0; i < 5; i++)
    {
        sum += amplitude * noise(p);
        p = p * 2.03 + vec2(17.1, 9.2);
        amplitude *= 0.5;
    }
    return sum;
}

// One star per cell at most, placed and sized by the cell's hash; a soft core with a faint halo.
float stars(vec2 p, float density, float size)
{
    vec2 cell = floor(p);
    vec2 local = fract(p);
    float present = step(1.0 - density, hash(cell + 3.7));
    vec2 centre = vec2(hash(cell + 11.3), hash(cell + 27.9)) * 0.8 + 0.1;
    float d = length(local - centre);
    float twinkle = 0.75 + 0.25 * sin(_Time * (1.0 + 3.0 * hash(cell + 5.1)) + hash(cell) * 6.283);
    float core = smoothstep(size, 0.0, d);
    float halo = smoothstep(size * 4.0, 0.0, d) * 0.25;
    return present * (core + halo) * twinkle * (0.4 + 0.6 * hash(cell + 41.0));
}

// How much of a grid line of the given spacing covers this pixel: lines one pixel wide wherever the camera is,
// laid in world units, so the grid moves with the world (not with the parallax) and shows where things drift.
float gridLines(vec2 p, float spacing)
{
    vec2 pixel = max(fwidth(p), vec2(1e-4));
    vec2 fromLine = abs(fract(p / spacing + 0.5) - 0.5) * spacing;
    vec2 line = 1.0 - smoothstep(pixel * 0.5, pixel * 1.5, fromLine);
    // Lines closer together than a few pixels would only be a haze: they fade out as the camera zooms away.
    float fade = 1.0 - smoothstep(0.08, 0.2, max(pixel.x, pixel.y) / spacing);
    return max(line.x, line.y) * fade;
}

void main()
{
    float zoom = max(_ZoomScale, 0.001);
    vec2 camera = _MoveAmount.xy;
    // Where this pixel lies on screen, in half-heights from the screen centre.
    vec2 view = (fragWorld - camera) / zoom;
    vec2 offset = _SpaceOffset.xy;

    // Depth of a layer d in [0, 1): its apparent size follows the zoom to the power d, and it slides
    // by d times the camera's movement.
    vec2 farLayer = view * pow(zoom, 0.15) * 3.0 + camera * 0.01 + offset;
    vec2 midLayer = view * pow(zoom, 0.3) * 2.2 + camera * 0.03 + offset * 1.3;
    vec2 nearLayer = view * pow(zoom, 0.5) * 1.2 + camera * 0.08 + offset * 1.7;
    vec2 nebulaLayer = view * pow(zoom, 0.2) * 0.9 + camera * 0.005 + offset * 0.5;

    float cloud = fbm(nebulaLayer * 0.6);
    float wisps = fbm(nebulaLayer * 1.4 + vec2(cloud * 2.0, -cloud));
    vec3 colour = _SpaceColour1.rgb;
    colour = mix(colour, _SpaceColour2.rgb, smoothstep(0.35, 0.85, cloud) * 0.9);
    colour = mix(colour, _SpaceColour3.rgb, smoothstep(0.5, 0.95, wisps) * 0.7);
    // Dark lanes through the nebula.
    colour *= 0.65 + 0.35 * smoothstep(0.2, 0.6, fbm(nebulaLayer * 2.3 + 4.0));

    float light = stars(farLayer * 14.0, 0.25, 0.08) * 0.55
                + stars(midLayer * 8.0, 0.16, 0.07) * 0.8
                + stars(nearLayer * 4.0, 0.08, 0.06) * 1.1;
    vec3 starColour = mix(vec3(0.75, 0.85, 1.0), vec3(1.0, 0.9, 0.75), hash(floor(midLayer * 8.0)));
    colour += starColour * light;

    float grid = max(gridLines(fragWorld, 10.0) * 0.25, gridLines(fragWorld, 50.0) * 0.55);
    colour = mix(colour, _Grid_Colour.rgb, clamp(grid * _Grid_Colour.a * _Grid_Intensity, 0.0, 1.0));

    finalColor = vec4(colour, 1.0);
}
