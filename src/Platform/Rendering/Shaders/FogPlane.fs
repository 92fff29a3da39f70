#version 330
// Drawn on a mesh: colDiffuse is the material's "_Color" (the fog colour), texture0 the mesh's texture.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform float _fogInit;
uniform vec4 _NightColor;
out vec4 finalColor;

// A translucent layer that thickens along the plane's v axis; "_fogInit" 0 hides it, 1 shows it fully, and
// the night colour's alpha tints it towards the night.
void main()
{
    vec3 colour = mix(colDiffuse.rgb, _NightColor.rgb, _NightColor.a * 0.5);
    float density = clamp(_fogInit, 0.0, 1.0) * (0.35 + 0.45 * fragTexCoord.y);
    finalColor = vec4(colour, density * colDiffuse.a * fragColor.a);
}
