using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>With a window, PNG textures are decoded and uploaded to the GPU in the main-thread finish of a load.</summary>
public static class TextureUpload
{
    internal static void Register() =>
        Resources.RegisterKind<Engine.Texture>([".png"], (path, ext, bytes) =>
        {
            var image = Raylib.LoadImageFromMemory(ext, bytes);
            if (!Raylib.IsImageValid(image)) throw new FormatException("not a readable image");
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            return new Engine.Texture(path, gpu.Width, gpu.Height) { Native = gpu };
        });

    /// <summary>The GPU texture of a loaded texture (default when it has none).</summary>
    public static Texture2D Gpu(Engine.Texture texture) => texture.Native is Texture2D t ? t : default;
}
