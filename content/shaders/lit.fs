#version 330
// Lambert shading from the scene's sun plus ambient light.
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
    float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
    finalColor = vec4(albedo.rgb * (ambient + lightColor * diffuse), albedo.a);
}
