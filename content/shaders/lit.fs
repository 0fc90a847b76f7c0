#version 330
// Lambert shading from the scene's sun plus ambient light.
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragWorldPos;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec2 texTiling;
uniform vec2 texOffset;
// metres of world per texture tile; 0 keeps the mesh's own UVs
uniform float worldTiling;

out vec4 finalColor;

// world position projected along the normal's strongest axis, so every face of every box keeps one texel size
vec2 worldUv(vec3 n, vec3 p)
{
    vec3 a = abs(n);
    vec2 uv = a.y >= a.x && a.y >= a.z ? p.xz : (a.x >= a.z ? vec2(p.z, -p.y) : vec2(p.x, -p.y));
    return uv / worldTiling * texTiling + texOffset;
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec2 uv = worldTiling > 0.0 ? worldUv(n, fragWorldPos) : fragTexCoord;
    vec4 albedo = texture(texture0, uv) * colDiffuse;
    float diffuse = max(dot(n, -lightDir), 0.0);
    finalColor = vec4(albedo.rgb * (ambient + lightColor * diffuse), albedo.a);
}
