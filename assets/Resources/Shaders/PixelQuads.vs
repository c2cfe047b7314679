#version 330
// The group's mesh once per instance, placed by the packed object-to-world matrix.
in vec2 vertexPosition;
in vec4 o2w0; // c0x c0y c0z c1x
in vec4 o2w1; // c1y c1z c2x c2y
in vec4 o2w2; // c2z c3x c3y c3z
in vec4 _BaseColor;
in vec4 _AnimData;

uniform vec4 uView; // xy: world-to-clip scale, zw: clip offset
uniform vec4 uTint;

flat out vec4 vColor;

void main()
{
    vec2 c0 = o2w0.xy;
    vec2 c1 = vec2(o2w0.w, o2w1.x);
    vec2 p = o2w2.yz + c0 * vertexPosition.x + c1 * vertexPosition.y;
    vColor = _BaseColor * uTint;
    gl_Position = vec4(p * uView.xy + uView.zw, 0.0, 1.0);
}
