#version 330
// The cut cells stretched over the window (filtered, which softens them) and tinted; the blend adds
// them. The lookup names its level: software GL then skips working out derivatives for each pixel.
uniform sampler2D uLit;
uniform vec2 uInvWindow;
uniform vec4 uColor;
out vec4 fragColor;

void main()
{
    fragColor = textureLod(uLit, gl_FragCoord.xy * uInvWindow, 0.0) * uColor;
}
