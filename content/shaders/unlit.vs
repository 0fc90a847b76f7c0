#version 330
// Unlit surfaces: main texture tiled and offset, no lighting.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 mvp;
uniform vec2 texTiling;
uniform vec2 texOffset;

out vec2 fragTexCoord;

void main()
{
    fragTexCoord = vertexTexCoord * texTiling + texOffset;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
