#version 330
// Accumulation blur: the new frame drawn over the accumulation image. The blit blends by this alpha, so
// alpha = _AccumOrig (the new frame's share) leaves 1 - _AccumOrig of the old content.
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform float _AccumOrig;

out vec4 finalColor;

void main()
{
    finalColor = vec4(texture(texture0, fragTexCoord).rgb, clamp(_AccumOrig, 0.0, 1.0));
}
