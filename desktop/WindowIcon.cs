using System.Runtime.InteropServices;
using Raylib_cs;

namespace Talvorin.Desktop;

/// <summary>Gives the open window the game's icon (the snake's head), at the sizes a title bar and a task switcher show.</summary>
internal static class WindowIcon
{
    internal static readonly int[] Sizes = [16, 32, 48, 64];

    // Drawing them takes a few tens of milliseconds: done on a worker while the window opens.
    private static readonly Lazy<Task<byte[][]>> Pixels = new(() => Task.Run(() => Sizes.Select(SnakeIcon.Render).ToArray()));

    /// <summary>Starts drawing the icon, so that it is ready when the window opens.</summary>
    public static void Prepare() => _ = Pixels.Value;

    /// <summary>Sets the icon on the window just opened. The window library copies the pixels.</summary>
    public static unsafe void Apply()
    {
        // A macOS window has no icon of its own: the Dock shows the application's.
        if (OperatingSystem.IsMacOS()) return;
        var pixels = Pixels.Value.GetAwaiter().GetResult();
        var handles = pixels.Select(p => GCHandle.Alloc(p, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[Sizes.Length];
            for (var i = 0; i < Sizes.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var handle in handles) handle.Free();
        }
    }
}
