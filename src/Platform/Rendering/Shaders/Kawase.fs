#version 330
// Drawn over a full-size quad: texture0 is the source image, _MainTex_TexelSize = (1/w, 1/h, w, h) of it.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
out vec4 finalColor;
uniform float _BlurRadius;

// One Kawase step: the four diagonal neighbours at the radius plus half a texel.
void main()
{
    vec2 uv = fragTexCoord;
    vec2 o = _MainTex_TexelSize.xy * (_BlurRadius + 0.5);
    vec4 sum = texture(texture0, uv + o);
    sum += texture(texture0, uv - o);
    sum += texture(texture0, uv + vec2(o.x, -o.y));
    sum += texture(texture0, uv - vec2(o.x, -o.y));
    finalColor = sum * 0.25;
}
