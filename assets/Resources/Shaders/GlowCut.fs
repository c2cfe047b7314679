#version 330
// The threshold as a flat colour: the blend takes it off the shrunk frame in place (each channel
// clamped at 0 by the target) and sets alpha to 1, so the cut needs no target of its own.
uniform vec4 uColor;
out vec4 fragColor;

void main()
{
    fragColor = uColor;
}
