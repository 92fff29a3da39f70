#version 330
// Drawn over a full-size quad: texture0 is the source image, _MainTex_TexelSize = (1/w, 1/h, w, h) of it.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
out vec4 finalColor;
uniform float _BlurRadius;

// Up pass: a ring of eight taps, the diagonal ones weighted twice.
void main()
{
    vec2 uv = fragTexCoord;
    vec2 o = _MainTex_TexelSize.xy * (0.5 + 0.5 * _BlurRadius);
    vec4 sum = texture(texture0, uv + vec2(-o.x * 2.0, 0.0));
    sum += texture(texture0, uv + vec2(-o.x, o.y)) * 2.0;
    sum += texture(texture0, uv + vec2(0.0, o.y * 2.0));
    sum += texture(texture0, uv + vec2(o.x, o.y)) * 2.0;
    sum += texture(texture0, uv + vec2(o.x * 2.0, 0.0));
    sum += texture(texture0, uv + vec2(o.x, -o.y)) * 2.0;
    sum += texture(texture0, uv + vec2(0.0, -o.y * 2.0));
    sum += texture(texture0, uv + vec2(-o.x, -o.y)) * 2.0;
    finalColor = sum / 12.0;
}
