#version 330
// The desk's wood and paper: passes the position in screen heights (the projection maps the
// framebuffer's height onto two clip units), so the pattern keeps its look at every window size.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec2 surfacePosition;
// Untextured meshes give every vertex (0.5, 0.5): their fragments need not sample the white texture.
flat out int textured;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    textured = vertexTexCoord == vec2(0.5) ? 0 : 1;
    surfacePosition = vertexPosition.xy * abs(mvp[1][1]) * 0.5;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
