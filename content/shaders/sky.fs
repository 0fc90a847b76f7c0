#version 330
// Gradient sky drawn behind the scene: the view ray of each pixel picks a colour between ground, horizon
// and zenith.
uniform mat4 invViewProj;
uniform vec2 screenSize;
uniform vec4 _SkyColor;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;

out vec4 finalColor;

void main()
{
    vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
    vec4 nearPoint = invViewProj * vec4(ndc, -1.0, 1.0);
    vec4 farPoint = invViewProj * vec4(ndc, 1.0, 1.0);
    vec3 dir = normalize(farPoint.xyz / farPoint.w - nearPoint.xyz / nearPoint.w);
    vec3 color = dir.y >= 0.0
        ? mix(_HorizonColor.rgb, _SkyColor.rgb, pow(dir.y, 0.5))
        : mix(_HorizonColor.rgb, _GroundColor.rgb, pow(-dir.y, 0.35));
    finalColor = vec4(color, 1.0);
}
