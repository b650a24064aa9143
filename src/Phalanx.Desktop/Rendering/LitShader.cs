using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The lit shader in one of its forms (<see cref="ShaderVariant"/>): Lambert directional light, hemisphere
/// ambient and fog, with the model matrix and the colour coming per instance. Instance attributes sit at fixed
/// locations above raylib's own.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int InstanceTransformLocation = 8;
    public const int InstanceColorLocation = 12;

    /// <summary>Every variant with its fog in each <see cref="FogPlace"/>.</summary>
    public const int FormCount = 9;

    // Lighting is worked out per vertex (low-poly meshes, directional light). Fog too, for everything but the
    // ground (PIXEL_FOG, see FogPlace): a software rasteriser pays for every value passed from vertices to pixels,
    // and fog per pixel needed the world position (three values) and a square root for every pixel. Across a
    // unit or a building the distance to the camera is near enough linear that the fog reads the same; a large
    // ground quad has its vertices far beyond the fog's end, so it keeps the fog per pixel. The plain form folds
    // the fog into its colour (nothing extra to pass); with fog on, the flat and textured forms pass one smooth
    // factor (FOG_FACTOR), since a flat colour would give each triangle of a wall its own fog and a texture
    // multiplies the colour. With fog off every form folds it (exact, nothing passed).
    // COLOR_QUALIFIER is "flat" for meshes whose faces share corners and take their colour from the last vertex
    // of each triangle. Unlit materials take no fog.
    private const string VertexSource = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int unlit;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        COLOR_QUALIFIER out vec4 fragColor;
        #ifdef PIXEL_FOG
        out vec3 fragPosition;
        #else
        uniform vec3 fogColor;
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;
        uniform int fogMode;
        #ifdef FOG_FACTOR
        out float fragFog;
        #endif
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = viewProjection * world;
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            #endif
            #ifdef PIXEL_FOG
            fragPosition = world.xyz;
            #elif defined(FOG_FACTOR)
            fragFog = 1.0;
            #endif
            if (unlit != 0)
            {
                fragColor = instanceColor;
                return;
            }
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose of rotation times scale, without a matrix inverse per vertex.
            vec3 scaleSq = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(scaleSq, vec3(1e-8))));
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(ambientEquator, n.y >= 0.0 ? ambientSky : ambientGround, abs(n.y));
            vec3 lit = instanceColor.rgb * (ambient + lightColor * diffuse);
            #ifndef PIXEL_FOG
            float f = 1.0;
            if (fogMode != 0)
            {
                float d = distance(world.xyz, cameraPosition);
                if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.z * d);
                else f = exp(-(fogParams.z * d) * (fogParams.z * d));
            }
            #ifdef FOG_FACTOR
            fragFog = f;
            #else
            lit = mix(fogColor, lit, f);
            #endif
            #endif
            fragColor = vec4(lit, instanceColor.a);
        }
        """;

    private const string FragmentSource = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        COLOR_QUALIFIER in vec4 fragColor;
        #ifdef PIXEL_FOG
        in vec3 fragPosition;
        uniform vec3 fogColor;
        uniform vec3 cameraPosition;
        uniform vec4 fogParams;
        uniform int fogMode;
        uniform int unlit;
        #elif defined(FOG_FACTOR)
        in float fragFog;
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 c = fragColor * texture(texture0, fragTexCoord);
            #else
            vec4 c = fragColor;
            #endif
            #ifdef PIXEL_FOG
            if (fogMode == 0 || unlit != 0)
            {
                finalColor = c;
                return;
            }
            float d = distance(fragPosition, cameraPosition);
            float f;
            if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
            else if (fogMode == 2) f = exp(-fogParams.z * d);
            else f = exp(-(fogParams.z * d) * (fogParams.z * d));
            finalColor = vec4(mix(fogColor, c.rgb, f), c.a);
            #elif defined(FOG_FACTOR)
            finalColor = vec4(mix(fogColor, c.rgb, fragFog), c.a);
            #else
            finalColor = c;
            #endif
        }
        """;

    private readonly int _viewProjection;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientSky;
    private readonly int _ambientEquator;
    private readonly int _ambientGround;
    private readonly int _cameraPosition;
    private readonly int _fogColor;
    private readonly int _fogParams;
    private readonly int _fogMode;
    private readonly int _unlit;

    public LitShader(ShaderVariant variant = ShaderVariant.Plain, FogPlace fog = FogPlace.Folded)
    {
        Variant = variant;
        Fog = fog;
        var header = "#version 330\n" + (variant == ShaderVariant.Textured ? "#define TEXTURED\n" : "")
            + "#define COLOR_QUALIFIER " + (variant == ShaderVariant.Flat ? "flat" : "") + "\n"
            + fog switch
            {
                FogPlace.Pixel => "#define PIXEL_FOG\n",
                FogPlace.Factor => "#define FOG_FACTOR\n",
                _ => "",
            };
        Shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        }

        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientEquator = Raylib.GetShaderLocation(Shader, "ambientEquator");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _cameraPosition = Raylib.GetShaderLocation(Shader, "cameraPosition");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    public ShaderVariant Variant { get; }

    public FogPlace Fog { get; }

    /// <summary>Where this form sits among the renderer's forms.</summary>
    public int Index => IndexOf(Variant, Fog);

    public static int IndexOf(ShaderVariant variant, FogPlace fog) => (int)variant + (3 * (int)fog);

    public uint Id => Shader.Id;

    /// <summary>Takes a row-vector (System.Numerics) matrix; GL wants it transposed.</summary>
    public void SetViewProjection(Matrix4x4 rowVector) => Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(rowVector));

    public void SetLight(Vector3 direction, Vector3 color)
    {
        SetVec3(_lightDirection, direction);
        SetVec3(_lightColor, color);
    }

    public void SetAmbient(Vector3 sky, Vector3 equator, Vector3 ground)
    {
        SetVec3(_ambientSky, sky);
        SetVec3(_ambientEquator, equator);
        SetVec3(_ambientGround, ground);
    }

    /// <summary>Mode 0 is no fog, 1 linear, 2 exponential, 3 exponential squared.</summary>
    public void SetFog(int mode, Vector3 color, float start, float end, float density, Vector3 cameraPosition)
    {
        SetInt(_fogMode, mode);
        SetVec3(_fogColor, color);
        var p = new Vector4(start, end, density, 0);
        Rlgl.SetUniform(_fogParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        SetVec3(_cameraPosition, cameraPosition);
    }

    public void SetUnlit(bool unlit) => SetInt(_unlit, unlit ? 1 : 0);

    public void Dispose() => Raylib.UnloadShader(Shader);

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetInt(int location, int v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Int, 1);
}
