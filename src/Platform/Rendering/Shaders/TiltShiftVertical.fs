#version 330
// Drawn over a full-size quad: texture0 is the source image, _MainTex_TexelSize = (1/w, 1/h, w, h) of it.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
out vec4 finalColor;
uniform float _BlurSize;

// Pass 1: the same Gaussian vertically.
void main()
{
    vec2 o = vec2(0.0, _MainTex_TexelSize.y * _BlurSize);
    vec2 uv = fragTexCoord;
    finalColor = texture(texture0, uv) * 0.4026
        + (texture(texture0, uv + o) + texture(texture0, uv - o)) * 0.2442
        + (texture(texture0, uv + 2.0 * o) + texture(texture0, uv - 2.0 * o)) * 0.0545;
}
