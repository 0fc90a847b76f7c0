#version 330
// Full-screen effect: blends the picture towards its luminance by _Amount (0 = colour, 1 = gray).
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float _Amount;

out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float luminance = dot(c, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(c, vec3(luminance), _Amount), 1.0);
}
