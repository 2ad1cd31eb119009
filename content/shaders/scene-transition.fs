#version 330
// The scene change cover, in shards: triangles close in from the edges as _TransitionAmount goes
// 0 -> 1 (fully covered at 1) and fall away from the centre as it goes on to 2 (open again).
in vec2 fragTexCoord;
in vec4 fragColour;

uniform float _TransitionAmount;
uniform vec4 _Colour;

out vec4 finalColor;

const float Shards = 9.0;
const float Edge = 0.06;

float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
}

void main()
{
    vec2 grid = fragTexCoord * Shards;
    vec2 cell = floor(grid);
    vec2 local = fract(grid);
    // Each square is cut along a diagonal into two triangles, each its own shard.
    float side = step(local.x, local.y);
    vec2 shard = vec2(cell.x * 2.0 + side, cell.y);
    vec2 shardCentre = (cell + mix(vec2(0.667, 0.333), vec2(0.333, 0.667), side)) / Shards;

    float fromCentre = clamp(length(shardCentre - vec2(0.5)) * 1.41421, 0.0, 1.0);
    float order = clamp(0.75 * fromCentre + 0.25 * hash(shard), 0.0, 1.0);
    // Kept inside [Edge, 1 - Edge] so 0 and 2 are fully open and 1 fully covered.
    order = Edge + (1.0 - 2.0 * Edge) * order;

    float amount = _TransitionAmount;
    float cover;
    if (amount <= 1.0) cover = smoothstep(1.0 - order - Edge, 1.0 - order, amount);
    else cover = 1.0 - smoothstep(order, order + Edge, amount - 1.0);

    float facet = 0.85 + 0.3 * hash(shard + vec2(17.0, 5.0));
    float seam = 1.0 - smoothstep(0.0, 0.04, min(min(local.x, local.y), abs(local.x - local.y)));
    vec3 colour = fragColour.rgb * _Colour.rgb * facet + vec3(0.08, 0.12, 0.2) * seam;
    finalColor = vec4(colour, cover * fragColour.a * _Colour.a);
}
