#version 330
// Flat colour, no filtering: pixels stay hard-edged squares at any zoom.
flat in vec4 vColor;
out vec4 fragColor;

void main()
{
    fragColor = vColor;
}
