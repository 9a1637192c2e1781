namespace DispatchDesk.Desktop.Rendering;

/// <summary>The renderer's GLSL 330 programs. Attribute names are raylib's, which it binds to the locations its
/// meshes and batches use. Constant text.</summary>
internal static class ShaderCode
{
    /// <summary>Lit solids: one directional light plus ambient, optional linear fog; unlit solids keep their own colour.</summary>
    public const string LitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 modelViewProjection;
        uniform mat4 model;
        uniform mat4 normalMatrix;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = (model * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = mat3(normalMatrix) * vertexNormal;
            gl_Position = modelViewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    // The light and fog every solid is drawn with, from world position and normal; unlit solids skip the light. Fog is
    // compiled in only for a scene that has it (FOG defined, see Variant): llvmpipe runs both sides of a branch.
    private const string Shading =
        """

        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        """ + Fog +
        """

        vec3 shade(vec3 rgb, bool lit)
        {
            if (lit)
            {
                float diffuse = max(dot(normalize(worldNormal), toLight), 0.0);
                rgb *= ambient + lightColor * diffuse;
            }
            return fogged(rgb);
        }
        """;

    // Linear fog by the distance from the eye; without FOG, colour passes through.
    private const string Fog =
        """

        #ifdef FOG
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        float fogShare(vec3 at)
        {
            return clamp((distance(at, eye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
        }
        vec3 fogged(vec3 rgb) { return mix(rgb, fogColor, fogShare(worldPosition)); }
        #else
        vec3 fogged(vec3 rgb) { return rgb; }
        #endif
        """;

    /// <summary>The program text with the scene's fog compiled in or left out; the code is the same either way but
    /// for the fog.</summary>
    public static string Variant(string code, bool fog)
    {
        const string version = "#version 330";
        if (!fog) return code;
        return version + "\n#define FOG" + code[version.Length..];
    }

    public const string LitFragment = "#version 330" + Shading +
        """

        uniform vec4 baseColor;
        uniform int unlit;
        void main()
        {
            finalColor = vec4(shade(baseColor.rgb, unlit == 0), baseColor.a);
        }
        """;


    /// <summary>Merged solids, already in world space, each vertex carrying its shape's colour; a vertex alpha of zero
    /// marks an unlit shape. Lit as <see cref="LitFragment"/> lights.</summary>
    public const string MergedVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 shapeColor;
        void main()
        {
            worldPosition = vertexPosition;
            worldNormal = vertexNormal;
            shapeColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MergedFragment = "#version 330" + Shading +
        """

        in vec4 shapeColor;
        void main()
        {
            finalColor = vec4(shade(shapeColor.rgb, shapeColor.a > 0.5), 1.0);
        }
        """;


    /// <summary>Merged solids whose triangles are flat (one normal at all three corners), lit once per vertex: each
    /// corner of such a triangle gets the light its every pixel would, so the per-pixel light of
    /// <see cref="MergedFragment"/> is spared. The colour is not interpolated, which could round it apart.</summary>
    public const string MergedFlatVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec3 worldPosition;
        flat out vec3 litColor;
        void main()
        {
            vec3 rgb = vertexColor.rgb;
            if (vertexColor.a > 0.5)
            {
                float diffuse = max(dot(normalize(vertexNormal), toLight), 0.0);
                rgb *= ambient + lightColor * diffuse;
            }
            litColor = rgb;
            worldPosition = vertexPosition;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MergedFlatFragment = "#version 330" +
        """

        in vec3 worldPosition;
        flat in vec3 litColor;
        out vec4 finalColor;
        """ + Fog +
        """

        void main()
        {
            finalColor = vec4(fogged(litColor), 1.0);
        }
        """;


    /// <summary>A desk screen's picture on its quad in the 3D scene: a premultiplied texture, glowing on its own, fogged.
    /// Sampled once a pixel, for a screen seen about as large as its texture or larger.</summary>
    public const string ScreenVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 modelViewProjection;
        uniform mat4 model;
        out vec3 worldPosition;
        out vec2 texCoord;
        void main()
        {
            worldPosition = (model * vec4(vertexPosition, 1.0)).xyz;
            texCoord = vertexTexCoord;
            gl_Position = modelViewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    // A screen's picture, premultiplied and glowing on its own, fogged by its distance.
    private const string ScreenShading =
        """

        in vec3 worldPosition;
        in vec2 texCoord;
        uniform sampler2D picture;
        out vec4 finalColor;
        """ + Fog +
        """

        vec4 fogged(vec4 c)
        {
        #ifdef FOG
            c.rgb = mix(c.rgb, fogColor * c.a, fogShare(worldPosition));
        #endif
            return c;
        }
        """;

    public const string ScreenFragment = "#version 330" + ScreenShading +
        """

        void main()
        {
            finalColor = fogged(texture(picture, texCoord));
        }
        """;


    /// <summary>A desk screen seen small or at a slant: as <see cref="ScreenFragment"/>, but each pixel averages the
    /// texels it covers, a few taps across each side of its footprint, at most maxTaps: enough for a still screen seen
    /// at its smallest. The textures have no mipmaps, which would be built again whole at every change on the
    /// screen.</summary>
    public const string ScreenFilteredFragment = "#version 330" + ScreenShading +
        """

        const float maxTaps = 6.0;
        void main()
        {
            vec2 across = dFdx(texCoord), down = dFdy(texCoord);
            vec2 size = vec2(textureSize(picture, 0));
            float nx = clamp(floor(length(across * size) + 0.5), 1.0, maxTaps);
            float ny = clamp(floor(length(down * size) + 0.5), 1.0, maxTaps);
            vec4 c = vec4(0.0);
            for (float i = 0.0; i < nx; i += 1.0)
                for (float j = 0.0; j < ny; j += 1.0)
                    c += textureLod(picture, texCoord + across * ((i + 0.5) / nx - 0.5) + down * ((j + 0.5) / ny - 0.5), 0.0);
            finalColor = fogged(c / (nx * ny));
        }
        """;


    /// <summary>raylib's batch vertex stage, for 2D drawing through <see cref="MaskedFragment"/>.</summary>
    public const string BatchVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>2D drawing hidden where an erase mask is white. The mask covers one image's rectangle, given in target
    /// pixels from the bottom-left as gl_FragCoord counts them, so it lines up whatever the drawn primitive is.</summary>
    public const string MaskedFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D eraseMask;
        uniform vec4 maskRect;
        uniform int premultiplied;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float keep = 1.0 - texture(eraseMask, (gl_FragCoord.xy - maskRect.xy) / maskRect.zw).r;
            if (premultiplied != 0) c *= keep; else c.a *= keep;
            finalColor = c;
        }
        """;
}
