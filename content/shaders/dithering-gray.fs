#version 330
// Ordered dithering to a few grey steps. The brightness is the weighted sum of the channels scaled to 0..3
// (the weights add up to 3), which is why _ColorStepsA holds (steps - 1) / 3 and _ColorStepsB
// 1 / (steps - 1): a pixel becomes floor(brightness * (steps - 1) + threshold) / (steps - 1), the threshold
// read from the tiled pattern (_SceenAndTex.xy = pattern repeats across the screen).

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D _DitheringTex;
uniform float _ColorStepsA;
uniform float _ColorStepsB;
uniform vec4 _SceenAndTex;

out vec4 finalColor;

float threshold(vec2 uv)
{
    ivec2 size = textureSize(_DitheringTex, 0);
    ivec2 texel = min(ivec2(fract(uv * _SceenAndTex.xy) * vec2(size)), size - 1);
    return texelFetch(_DitheringTex, texel, 0).r;
}

void main()
{
    vec3 c = clamp(texture(texture0, fragTexCoord).rgb, 0.0, 1.0);
    float brightness = dot(c, vec3(0.299, 0.587, 0.114) * 3.0);
    float t = threshold(fragTexCoord);
    float q = floor(brightness * _ColorStepsA + t) * _ColorStepsB;
    finalColor = vec4(vec3(clamp(q, 0.0, 1.0)), 1.0);
}
