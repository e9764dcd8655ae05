#version 330

// Tints a sprite towards white by flashAmount (0 = as drawn, 1 = white), for the flash of a hit.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float flashAmount;

out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(mix(texel.rgb, vec3(1.0), flashAmount), texel.a);
}
