#version 330
// Two triangles over the whole target, made from the vertex number: no vertex buffer.
void main()
{
    int v = gl_VertexID;
    vec2 p = vec2(v == 1 || v == 2 || v == 4 ? 1.0 : 0.0, v >= 2 && v != 3 ? 1.0 : 0.0);
    gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
}
