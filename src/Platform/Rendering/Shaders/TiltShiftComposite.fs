#version 330
// Drawn over a full-size quad: texture0 is the source image, _MainTex_TexelSize = (1/w, 1/h, w, h) of it.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
out vec4 finalColor;
uniform sampler2D _OriginTex;
uniform float _MaskRange;

// Pass 2: the sharp original in a band around the middle row, blending into the blurred buffer (texture0)
// towards the top and bottom; _MaskRange is the half height of the sharp band in 0..1 of the image.
void main()
{
    vec2 uv = fragTexCoord;
    float mask = smoothstep(_MaskRange, _MaskRange + 0.2, abs(uv.y - 0.5) * 2.0);
    finalColor = mix(texture(_OriginTex, uv), texture(texture0, uv), mask);
}
