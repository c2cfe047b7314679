#version 330
// Six vertices per tile, made from the vertex number. A dark tile's vertices all go outside the view,
// so it is clipped away before any pixel of it is shaded: only the lit parts of the window are filled.
uniform sampler2D uTiles;
uniform vec2 uTileSize;   // a tile in glow texture coordinates
out vec2 vUv;

void main()
{
    ivec2 count = textureSize(uTiles, 0);
    int tile = gl_VertexID / 6, v = gl_VertexID - tile * 6;
    ivec2 t = ivec2(tile % count.x, tile / count.x);
    vec2 corner = vec2(v == 1 || v == 2 || v == 4 ? 1.0 : 0.0, v >= 2 && v != 3 ? 1.0 : 0.0);
    vUv = min((vec2(t) + corner) * uTileSize, vec2(1.0));
    gl_Position = texelFetch(uTiles, t, 0).r > 0.0 ? vec4(vUv * 2.0 - 1.0, 0.0, 1.0) : vec4(2.0, 2.0, 2.0, 1.0);
}
