#version 330
// The layer holds premultiplied colour; nearest sampling keeps every pixel square.
in vec2 vUv;
uniform sampler2D uLayer;
out vec4 fragColor;

void main()
{
    fragColor = texture(uLayer, vUv);
}
