#version 330
// One texel per tile of uTile x uTile glow cells: lit when any cell its pixels sample (the tile and
// the ring of cells around it) is above the threshold. It reads the shrunk frame, not the cut one, so
// it need not wait for the cut.
uniform sampler2D uSource;
uniform int uTile;
uniform int uThreshold;   // in colour steps, 0..255
out vec4 fragColor;

void main()
{
    ivec2 last = textureSize(uSource, 0) - 1;
    ivec2 lo = max(ivec2(gl_FragCoord.xy) * uTile - 1, ivec2(0));
    ivec2 hi = min(ivec2(gl_FragCoord.xy) * uTile + uTile, last);
    int top = 0;
    for (int y = lo.y; y <= hi.y; y++)
        for (int x = lo.x; x <= hi.x; x++)
        {
            ivec3 c = ivec3(round(texelFetch(uSource, ivec2(x, y), 0).rgb * 255.0));
            top = max(top, max(c.r, max(c.g, c.b)));
        }
    fragColor = vec4(top > uThreshold ? 1.0 : 0.0, 0.0, 0.0, 1.0);
}
