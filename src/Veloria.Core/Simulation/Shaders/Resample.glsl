// Carries a field into a target of another size when the window changes: the old picture scaled to cover the
// new window about its middle, its values scaled as the field needs (velocity is in cells per second).

#fragment
in vec2 vUv;
out vec4 fragColor;

#pass RESAMPLE
uniform sampler2D uSource;
uniform vec2 uvScale;
uniform vec4 valueScale;

void main()
{
    vec2 uv = (vUv - 0.5) * uvScale + 0.5;
    fragColor = texture(uSource, uv) * valueScale;
}
