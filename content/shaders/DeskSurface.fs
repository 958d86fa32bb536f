#version 330
// Wood when _Surface.x is 1, drafting paper when _Surface.y (the grain's strength) is above 0.
// Wood: _WoodColor; _WoodShape = (grain length, ring spacing, bend, seed) and _WoodAmount = (fibre
// opacity, streak opacity, fibre threshold, streak density), in screen heights where they are lengths.
// Paper: _PaperTex, a seamless grey tile where mid-grey is the paper's own colour.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 surfacePosition;
flat in int textured;
uniform sampler2D texture0;
uniform sampler2D _PaperTex;
uniform vec4 _Surface;
uniform vec4 _WoodColor;
uniform vec4 _WoodShape;
uniform vec4 _WoodAmount;
out vec4 finalColor;

// Integer hash: the same on every driver, unlike sin-based ones.
float hash(ivec2 p)
{
    uint h = uint(p.x) * 0x8da6b343u ^ uint(p.y) * 0xd8163841u;
    h = (h ^ (h >> 15)) * 0x2c1b3c6du;
    return float(h >> 8) * (1.0 / 16777216.0);
}

// A sine-like wave of period 1 made of two parabolas (smooth where they meet): much cheaper than sin()
// on a software renderer, which shades the desk across the whole window every frame.
float wave(float t)
{
    float f = fract(t) * 2.0 - 1.0;
    return 4.0 * f * (1.0 - abs(f));
}

// The rings and streaks come from a few waves of incommensurate periods (they never line up into a
// tile); the fibres are a wave along each thin row across the grain, its pace and phase hashed per row.
vec3 wood(vec2 p, vec3 baseColor)
{
    float length_ = _WoodShape.x > 0.0 ? _WoodShape.x : 0.9;
    float spacing = _WoodShape.y > 0.0 ? _WoodShape.y : 0.035;
    p += vec2(_WoodShape.w * 7.31, _WoodShape.w * 3.17);
    float x = p.x / length_;
    float y = p.y + _WoodShape.z * (wave(x * 0.366 + p.y * 0.653) + 0.5 * wave(x * 0.971 - p.y * 1.544));
    float r = y / spacing;
    // Each ring darkens towards its end (latewood) and starts light again; its phase drifts per ring.
    float ring = fract(r + 0.3 * wave(x * 0.271 + floor(r) * 0.381));
    float late = clamp((ring - 0.55) * 2.5, 0.0, 1.0);
    // Fibres: smooth and long along the grain, crisp across it.
    float row = hash(ivec2(int(floor(y * 300.0)), 7));
    float fibre = clamp((0.5 + 0.5 * wave(x * (20.0 + 20.0 * row) + 13.0 * row) - _WoodAmount.z) * 6.0, 0.0, 1.0);
    float streak = clamp(wave(y * max(_WoodAmount.w, 0.1)) * 1.25 - 0.25, 0.0, 1.0);
    return baseColor * (1.0 - 0.12 * late) * (1.0 - _WoodAmount.x * fibre) * (1.0 - _WoodAmount.y * streak);
}

void main()
{
    if (_Surface.x > 0.5)
    {
        // The desk has no picture of its own: its vertex colour stands in when no wood colour is set.
        vec3 color = _WoodColor.a > 0.0 ? _WoodColor.rgb : fragColor.rgb;
        finalColor = vec4(wood(surfacePosition, color), fragColor.a);
        return;
    }
    vec4 base = textured != 0 ? texture(texture0, fragTexCoord) * fragColor : fragColor;
    if (_Surface.y > 0.0)
    {
        float grain = texture(_PaperTex, surfacePosition * 1.6).r - 0.5;
        finalColor = vec4(base.rgb * (1.0 + 2.0 * _Surface.y * grain), base.a);
    }
    else finalColor = base;
}
