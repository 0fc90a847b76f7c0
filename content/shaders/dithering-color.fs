#version 330
// Ordered dithering to a few steps per colour channel.
// _ColorStepsA = steps - 1 per channel, _ColorStepsB = 1 / (steps - 1); _SceenAndTex.xy = pattern repeats
// across the screen. A pixel becomes floor(c * (steps - 1) + threshold) / (steps - 1), the threshold read
// from the tiled pattern, so each channel snaps to one of its steps and the pattern breaks the banding.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D _DitheringTex;
uniform vec4 _ColorStepsA;
uniform vec4 _ColorStepsB;
uniform vec4 _SceenAndTex;

out vec4 finalColor;

float threshold(vec2 uv)
{
    // nearest texel of the tiled pattern, whatever filter the texture has
    ivec2 size = textureSize(_DitheringTex, 0);
    ivec2 texel = min(ivec2(fract(uv * _SceenAndTex.xy) * vec2(size)), size - 1);
    return texelFetch(_DitheringTex, texel, 0).r;
}

void main()
{
    vec3 c = clamp(texture(texture0, fragTexCoord).rgb, 0.0, 1.0);
    float t = threshold(fragTexCoord);
    vec3 q = floor(c * _ColorStepsA.rgb + t) * _ColorStepsB.rgb;
    finalColor = vec4(clamp(q, 0.0, 1.0), 1.0);
}
