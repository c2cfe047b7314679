#version 330
// One square point per window tile, made from the vertex number. A tile is kept when any glow cell
// that a filtered lookup from its pixels reads is lit (the cells are already cut at the threshold);
// a dark tile goes outside the view and is clipped before any pixel of it is shaded.
uniform sampler2D uLit;
uniform ivec2 uWindow;   // the framebuffer in pixels
uniform int uSide;       // tile side in pixels
uniform ivec2 uCount;    // tiles across and up
uniform int uBase;       // the window row the lowest tile row starts at (0 or below: rows align with the top)

void main()
{
    ivec2 t = ivec2(gl_VertexID % uCount.x, gl_VertexID / uCount.x);
    ivec2 cells = textureSize(uLit, 0);
    vec2 scale = vec2(cells) / vec2(uWindow);
    ivec2 p0 = t * uSide + ivec2(0, uBase);
    ivec2 p1 = min(p0 + uSide, uWindow) - 1;
    p0 = max(p0, ivec2(0));
    // The cells read for the tile's first and last pixel centres, and the next one over.
    ivec2 lo = max(ivec2(floor((vec2(p0) + 0.5) * scale - 0.5)), ivec2(0));
    ivec2 hi = min(ivec2(floor((vec2(p1) + 0.5) * scale - 0.5)) + 1, cells - 1);
    bool lit = false;
    for (int y = lo.y; y <= hi.y && !lit; y++)
        for (int x = lo.x; x <= hi.x && !lit; x++)
            lit = any(greaterThan(texelFetch(uLit, ivec2(x, y), 0).rgb, vec3(0.0)));
    // The view spans whole tiles, so every centre lies inside it and no point is clipped by its centre.
    vec2 centre = (vec2(t) + 0.5) / vec2(uCount);
    gl_Position = lit ? vec4(centre * 2.0 - 1.0, 0.0, 1.0) : vec4(2.0, 2.0, 2.0, 1.0);
    gl_PointSize = float(uSide);
}
