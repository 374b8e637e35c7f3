using Raylib_cs;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// The round soft spot stars, halos, glints and soft particles are drawn with, painted into a texture, and the
/// same spot worked out per pixel from where in its quad the pixel lies. Software drawing does that in fewer
/// steps than a filtered texture read, which counts where a spot is drawn large (the moon's halo covers a fair
/// part of the title); small spots keep the texture, whose smaller mipmaps soften them as before.
/// </summary>
internal sealed class SoftDot : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The same spot as the texture: full in the middle, a smooth step down to nothing at the rim.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragTexCoord * 2.0 - 1.0), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a * (3.0 - 2.0 * a));
        }
        """;

    public SoftDot(int textureSize)
    {
        Texture = TextureFactory.SoftDot(textureSize);
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Ok = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
    }

    public Texture2D Texture { get; }
    public Shader Shader { get; }
    /// <summary>False when the driver refused the program: the spot is then read from the texture.</summary>
    public bool Ok { get; }

    public void Dispose()
    {
        if (Ok) Raylib_cs.Raylib.UnloadShader(Shader);
        Raylib_cs.Raylib.UnloadTexture(Texture);
    }
}
