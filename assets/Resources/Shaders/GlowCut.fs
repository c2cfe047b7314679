#version 330
// The bright parts: the shrunk frame less the threshold in each channel (one texel per texel).
uniform sampler2D uSource;
uniform float uThreshold;
out vec4 fragColor;

void main()
{
    vec3 c = texelFetch(uSource, ivec2(gl_FragCoord.xy), 0).rgb;
    fragColor = vec4(max(c - uThreshold, 0.0), 1.0);
}
