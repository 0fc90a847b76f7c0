#version 330
// Ordered dithering in hue, saturation and value: the picture is taken to HSV, each of the three snaps to
// one of its steps (_ColorStepsA = steps - 1, _ColorStepsB = 1 / (steps - 1)) with the tiled pattern as the
// threshold (_SceenAndTex.xy = pattern repeats across the screen), and the result goes back to RGB.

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
    ivec2 size = textureSize(_DitheringTex, 0);
    ivec2 texel = min(ivec2(fract(uv * _SceenAndTex.xy) * vec2(size)), size - 1);
    return texelFetch(_DitheringTex, texel, 0).r;
}

vec3 rgbToHsv(vec3 c)
{
    vec4 k = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = mix(vec4(c.bg, k.wz), vec4(c.gb, k.xy), step(c.b, c.g));
    vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
    float d = q.x - min(q.w, q.y);
    float e = 1.0e-10;
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
}

vec3 hsvToRgb(vec3 c)
{
    vec4 k = vec4(1.0, 2.0 / 3.0, 1.0 / 3.0, 3.0);
    vec3 p = abs(fract(c.xxx + k.xyz) * 6.0 - k.www);
    return c.z * mix(k.xxx, clamp(p - k.xxx, 0.0, 1.0), c.y);
}

void main()
{
    vec3 hsv = rgbToHsv(clamp(texture(texture0, fragTexCoord).rgb, 0.0, 1.0));
    float t = threshold(fragTexCoord);
    vec3 q = floor(hsv * _ColorStepsA.rgb + t) * _ColorStepsB.rgb;
    // hue is a circle: the top step is red again
    q.x = fract(q.x);
    finalColor = vec4(clamp(hsvToRgb(clamp(q, 0.0, 1.0)), 0.0, 1.0), 1.0);
}
