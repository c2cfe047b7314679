#version 330
// Full-screen quad for the CPU-rasterised pixel layer.
in vec2 vertexPosition;
out vec2 vUv;

void main()
{
    vUv = vertexPosition * 0.5 + 0.5;
    gl_Position = vec4(vertexPosition, 0.0, 1.0);
}
