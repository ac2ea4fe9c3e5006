namespace Veltrano.Engine.Raylib;

/// <summary>GLSL 330 sources of the window's own shaders (the default vertex shader feeds the 2D ones).</summary>
internal static class ShaderSources
{
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>Blur pass 0: shrinks the image, averaging four taps spread by the sample spacing.</summary>
    public const string BlurDownsample = Header + """
        uniform vec2 texelSize;
        uniform float _DownSampleValue;
        void main()
        {
            vec2 d = texelSize * _DownSampleValue;
            vec4 c = texture(texture0, fragTexCoord + vec2( d.x,  d.y))
                   + texture(texture0, fragTexCoord + vec2(-d.x,  d.y))
                   + texture(texture0, fragTexCoord + vec2( d.x, -d.y))
                   + texture(texture0, fragTexCoord + vec2(-d.x, -d.y));
            finalColor = c * 0.25 * fragColor * colDiffuse;
        }
        """;

    /// <summary>Blur passes 1 and 2: a seven-tap Gaussian along <c>direction</c>, taps <c>_DownSampleValue</c> texels apart.</summary>
    public const string BlurAxis = Header + """
        uniform vec2 texelSize;
        uniform vec2 direction;
        uniform float _DownSampleValue;
        const float w0 = 0.4;
        const float w1 = 0.15;
        const float w2 = 0.1;
        const float w3 = 0.05;
        void main()
        {
            vec2 o = texelSize * direction * max(_DownSampleValue, 0.0);
            vec4 c = texture(texture0, fragTexCoord) * w0
                   + (texture(texture0, fragTexCoord + o) + texture(texture0, fragTexCoord - o)) * w1
                   + (texture(texture0, fragTexCoord + 2.0 * o) + texture(texture0, fragTexCoord - 2.0 * o)) * w2
                   + (texture(texture0, fragTexCoord + 3.0 * o) + texture(texture0, fragTexCoord - 3.0 * o)) * w3;
            finalColor = c * fragColor * colDiffuse;
        }
        """;

    /// <summary>
    /// A sprite drawn inside or outside the union of up to eight mask pictures. Each mask maps a
    /// window pixel to its texture coordinates with a 2×3 affine map (rows <c>maskU</c>,
    /// <c>maskV</c>), is cut to its texture region <c>maskRect</c> and counts where its alpha
    /// reaches the cut-off. <c>flipHeight</c> turns gl_FragCoord (origin at the bottom) into the
    /// window's top-left convention and <c>fragScale</c> framebuffer pixels into window pixels.
    /// </summary>
    public const string Mask = Header + """
        #define MAX_MASKS 8
        uniform sampler2D texture1;
        uniform int maskCount;
        uniform int maskMode;
        uniform float flipHeight;
        uniform vec2 fragScale;
        uniform vec3 maskU[MAX_MASKS];
        uniform vec3 maskV[MAX_MASKS];
        uniform vec4 maskRect[MAX_MASKS];
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec2 p = vec2(gl_FragCoord.x, flipHeight - gl_FragCoord.y) * fragScale;
            bool inside = false;
            for (int i = 0; i < MAX_MASKS; i++)
            {
                if (i >= maskCount) break;
                vec2 uv = vec2(dot(maskU[i], vec3(p, 1.0)), dot(maskV[i], vec3(p, 1.0)));
                vec4 r = maskRect[i];
                if (uv.x >= r.x && uv.x <= r.z && uv.y >= r.y && uv.y <= r.w && texture(texture1, uv).a >= 0.1)
                    inside = true;
            }
            if (maskMode == 1 && !inside) discard;
            if (maskMode == 2 && inside) discard;
            finalColor = c;
        }
        """;

    /// <summary>
    /// A retained sprite batch: world positions through <c>mvp</c>, each vertex with its mask test
    /// (0 none, 1 drawn inside the masks, 2 outside) in its second texture coordinate.
    /// </summary>
    public const string BatchVertex = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in float vertexTexCoord2;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int fragMode;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragMode = int(vertexTexCoord2 + 0.5);
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    /// <summary>The batch's sprites where no mask acts: a texture times the vertex colour, nothing else (the software renderer has a fast path for exactly that).</summary>
    public const string BatchPlainVertex = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    public const string BatchPlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>The batch's sprites: the mask test of <see cref="Mask"/>, chosen per vertex, skipped while the camera has no masks.</summary>
    public const string BatchFragment = """
        #version 330
        #define MAX_MASKS 8
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int fragMode;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform int maskCount;
        uniform float flipHeight;
        uniform vec2 fragScale;
        uniform vec3 maskU[MAX_MASKS];
        uniform vec3 maskV[MAX_MASKS];
        uniform vec4 maskRect[MAX_MASKS];
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (fragMode != 0 && maskCount > 0)
            {
                vec2 p = vec2(gl_FragCoord.x, flipHeight - gl_FragCoord.y) * fragScale;
                bool inside = false;
                for (int i = 0; i < MAX_MASKS; i++)
                {
                    if (i >= maskCount) break;
                    vec2 uv = vec2(dot(maskU[i], vec3(p, 1.0)), dot(maskV[i], vec3(p, 1.0)));
                    vec4 r = maskRect[i];
                    if (uv.x >= r.x && uv.x <= r.z && uv.y >= r.y && uv.y <= r.w && texture(texture1, uv).a >= 0.1)
                        inside = true;
                }
                if (fragMode == 1 && !inside) discard;
                if (fragMode == 2 && inside) discard;
            }
            finalColor = c;
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Two-sided diffuse and a little specular light from point lights that fade to nothing at their range (and directional lights), over an ambient term.</summary>
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 16
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec4 ambient;
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform vec3 lightDir[MAX_LIGHTS];
        uniform int lightType[MAX_LIGHTS];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            // a face seen from behind is lit on that side: light does not pass through it. The
            // engine's front faces wind clockwise on screen, which OpenGL counts as its back faces.
            vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 lit = ambient.rgb;
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 l;
                float fall = 1.0;
                if (lightType[i] == 1)
                {
                    l = -normalize(lightDir[i]);
                }
                else
                {
                    vec3 toLight = lightPos[i] - fragPosition;
                    float r = max(lightRange[i], 1e-4);
                    float d2 = dot(toLight, toLight);
                    // most lights of a big scene are far from most pixels: skip them early
                    if (d2 >= r * r) continue;
                    float dist = sqrt(d2);
                    l = toLight / max(dist, 1e-4);
                    fall = clamp(1.0 - dist / r, 0.0, 1.0);
                    fall *= fall;
                }
                float diff = max(dot(n, l), 0.0);
                vec3 h = normalize(l + v);
                float specular = pow(max(dot(n, h), 0.0), 32.0) * 0.25;
                lit += lightColor[i].rgb * lightColor[i].a * (diff + specular) * fall;
            }
            finalColor = vec4(base.rgb * lit, base.a);
        }
        """;
}
