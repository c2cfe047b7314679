#version 330
// The bright parts stretched back over the window (filtered, which softens them) and tinted; the
// blend adds them. Kept to a plain texture-times-constant, which software GL draws fastest.
in vec2 vUv;
uniform sampler2D uLit;
uniform vec4 uColor;
out vec4 fragColor;

void main()
{
    fragColor = texture(uLit, vUv) * uColor;
}
