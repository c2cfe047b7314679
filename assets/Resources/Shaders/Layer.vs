#version 330
// The CPU-rasterised pixel layer, drawn over the rows that hold pixels (uRows: bottom and top, 0..1).
in vec2 vertexPosition;
uniform vec2 uRows;
out vec2 vUv;

void main()
{
    float v = mix(uRows.x, uRows.y, vertexPosition.y * 0.5 + 0.5);
    vUv = vec2(vertexPosition.x * 0.5 + 0.5, v);
    gl_Position = vec4(vertexPosition.x, v * 2.0 - 1.0, 0.0, 1.0);
}
