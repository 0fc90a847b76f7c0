#version 330
// Linear lighting from the scene's sun (shadowed through its depth map) and a sky-and-ground hemisphere,
// darkened where geometry above is close; an ACES tone curve; then distance fog toward the sky colour along
// the view ray, mixed after the curve so the far world meets the sky shader's own pixels without a seam.
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragWorldPos;
in vec3 fragShadowPos;
in vec3 fragOcclusionPos;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
// hemisphere ambient: the sky's light from above, the ground's from below
uniform vec3 ambient;
uniform vec3 groundAmbient;
uniform vec2 texTiling;
uniform vec2 texOffset;
// metres of world per texture tile; 0 keeps the mesh's own UVs
uniform float worldTiling;

uniform sampler2DShadow shadowMap;
// 1 when shadowMap holds this frame's depth from the sun
uniform int shadowsOn;
// map depth units subtracted before the compare (one texel of the map's depth range)
uniform float shadowDepthBias;
// map uv units between the contact-darkening taps
uniform float occlusionSpread;

uniform vec3 eyePos;
uniform float fogDensity;
// the sky's three colours (all the clear colour without a sky), so fog matches what the sky draws
uniform vec3 fogSky;
uniform vec3 fogHorizon;
uniform vec3 fogGround;

out vec4 finalColor;

// world position projected along the normal's strongest axis, so every face of every box keeps one texel size
vec2 worldUv(vec3 n, vec3 p)
{
    vec3 a = abs(n);
    vec2 uv = a.y >= a.x && a.y >= a.z ? p.xz : (a.x >= a.z ? vec2(p.z, -p.y) : vec2(p.x, -p.y));
    return uv / worldTiling * texTiling + texOffset;
}

bool inMap(vec3 p)
{
    return p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0;
}

float sunShadow()
{
    if (!inMap(fragShadowPos)) return 1.0;
    return texture(shadowMap, vec3(fragShadowPos.xy, fragShadowPos.z - shadowDepthBias));
}

// share of four nearby map taps with something between the surface and the sun: a cheap contact term
float occlusion()
{
    vec3 p = fragOcclusionPos;
    if (!inMap(p)) return 0.0;
    float ref = p.z - shadowDepthBias;
    float open = texture(shadowMap, vec3(p.xy + vec2(occlusionSpread, 0.0), ref))
        + texture(shadowMap, vec3(p.xy - vec2(occlusionSpread, 0.0), ref))
        + texture(shadowMap, vec3(p.xy + vec2(0.0, occlusionSpread), ref))
        + texture(shadowMap, vec3(p.xy - vec2(0.0, occlusionSpread), ref));
    return 1.0 - open * 0.25;
}

vec3 aces(vec3 x)
{
    return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}

// the sky shader's gradient for a view direction
vec3 skyAlong(vec3 dir)
{
    return dir.y >= 0.0
        ? mix(fogHorizon, fogSky, pow(dir.y, 0.5))
        : mix(fogHorizon, fogGround, pow(-dir.y, 0.35));
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec2 uv = worldTiling > 0.0 ? worldUv(n, fragWorldPos) : fragTexCoord;
    vec4 albedo = texture(texture0, uv) * colDiffuse;
    vec3 base = pow(albedo.rgb, vec3(2.2));

    float ndl = dot(n, -lightDir);
    float shadow = 1.0;
    float open = 1.0;
    if (shadowsOn == 1)
    {
        // a face turned from the sun is dark already: no lookup, so it cannot show acne
        if (ndl > 0.0) shadow = sunShadow();
        open = 1.0 - 0.45 * occlusion();
    }
    vec3 sky = mix(groundAmbient, ambient, n.y * 0.5 + 0.5) * open;
    vec3 lit = base * (sky + lightColor * max(ndl, 0.0) * shadow);
    vec3 c = pow(aces(lit), vec3(1.0 / 2.2));

    vec3 toFrag = fragWorldPos - eyePos;
    float dist = length(toFrag);
    float fog = 1.0 - exp(-fogDensity * dist);
    c = mix(c, skyAlong(toFrag / max(dist, 1e-4)), fog);
    finalColor = vec4(c, albedo.a);
}
