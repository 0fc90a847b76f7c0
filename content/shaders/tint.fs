#version 330
// Full-screen effect: multiplies the picture by _Tint (a damage flash, a night filter).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _Tint;

out vec4 finalColor;

void main()
{
    finalColor = vec4(texture(texture0, fragTexCoord).rgb * _Tint.rgb, 1.0);
}
