#version 330
// Lit surfaces: world-space normal for one directional light; main texture tiled and offset; the position in
// the sun's shadow map, pushed off the surface along its normal so a face does not shadow itself.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 texTiling;
uniform vec2 texOffset;
uniform mat4 lightVP;
// world metres the shadow lookup moves along the normal (about 1.5 map texels)
uniform float shadowNormalOffset;

out vec2 fragTexCoord;
out vec3 fragNormal;
out vec3 fragWorldPos;
out vec3 fragShadowPos;
out vec3 fragOcclusionPos;

vec3 mapPosition(vec3 p)
{
    vec4 l = lightVP * vec4(p, 1.0);
    return l.xyz / l.w * 0.5 + 0.5;
}

void main()
{
    fragTexCoord = vertexTexCoord * texTiling + texOffset;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragShadowPos = mapPosition(fragWorldPos + fragNormal * shadowNormalOffset);
    // the contact-darkening taps look from a point a little off the surface
    fragOcclusionPos = mapPosition(fragWorldPos + fragNormal * 0.3);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
