#version 330
// One GL point per instance: the pixel is an axis-aligned square once it moves, so its centre
// (matrix translation) and side (length of the first basis column) are all a point needs.
in vec4 o2w0; // c0x c0y c0z c1x
in vec4 o2w1; // c1y c1z c2x c2y
in vec4 o2w2; // c2z c3x c3y c3z
in vec4 _BaseColor;
in vec4 _AnimData;

uniform vec4 uView;        // xy: world-to-clip scale, zw: clip offset
uniform float uPointScale; // mesh side in screen pixels per world unit of instance scale
uniform vec4 uTint;

flat out vec4 vColor;

void main()
{
    float s = length(o2w0.xy);
    vColor = _BaseColor * uTint;
    if (s == 0.0 || vColor.a <= 0.0)
    {
        // Hidden pixel (scale 0): outside the clip volume, so it is dropped before rasterising.
        gl_Position = vec4(2.0, 2.0, 2.0, 1.0);
        gl_PointSize = 1.0;
        return;
    }
    gl_Position = vec4(o2w2.yz * uView.xy + uView.zw, 0.0, 1.0);
    gl_PointSize = max(s * uPointScale, 1.0);
}
