#version 330

#define MAX_LIGHTS 8

in vec3 fragPosition;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform int lightCount;
uniform vec3 lightPosition[MAX_LIGHTS];
uniform vec3 lightColor[MAX_LIGHTS];
uniform float lightRange[MAX_LIGHTS];
uniform float emission;
// 0 lit, 1 flat in its colour (outlines), 2 glowing: flat and fading towards the silhouette (flashes).
uniform float surfaceKind;

out vec4 finalColor;

// How far light wraps past the terminator, for soft rather than hard-edged shading.
const float Wrap = 0.35;
const float Shininess = 28.0;
const float SpecularStrength = 0.22;

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 toView = normalize(viewPosition - fragPosition);
    if (surfaceKind > 1.5)
    {
        float facing = max(dot(n, toView), 0.0);
        finalColor = vec4(colDiffuse.rgb, colDiffuse.a * facing * facing);
        return;
    }
    if (surfaceKind > 0.5)
    {
        finalColor = colDiffuse;
        return;
    }

    vec3 base = colDiffuse.rgb;

    // Ambient a little brighter from above, so faces of the same colour still read apart.
    vec3 light = ambientColor * (0.8 + 0.2 * n.y);
    vec3 specular = vec3(0.0);

    for (int i = 0; i < lightCount; i++)
    {
        vec3 toLight = lightPosition[i] - fragPosition;
        float distance = length(toLight);
        toLight /= max(distance, 0.0001);
        // Full near the lamp, easing to nothing at its range.
        float reach = distance / lightRange[i];
        float fade = clamp(1.0 - reach * reach, 0.0, 1.0);
        fade *= fade;
        float facing = dot(n, toLight);
        float diffuse = max((facing + Wrap) / (1.0 + Wrap), 0.0);
        light += lightColor[i] * diffuse * fade;
        if (facing > 0.0)
        {
            vec3 halfway = normalize(toLight + toView);
            specular += lightColor[i] * pow(max(dot(n, halfway), 0.0), Shininess) * SpecularStrength * fade;
        }
    }

    vec3 color = base * light + specular + base * emission;
    finalColor = vec4(clamp(color, 0.0, 1.0), colDiffuse.a);
}
