using System.Runtime.CompilerServices;

namespace Kestrel;

/// <summary>Teaches the content catalogue to read sound and image files.</summary>
internal static class MediaFileLoaders
{
    // The loaders must be known before any content folder is scanned, whichever type is touched first.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentCatalog.RegisterFileLoader(".wav", (name, path) => AudioClip.FromWav(File.ReadAllBytes(path), name));
        ContentCatalog.RegisterFileLoader(".ogg", (name, path) => AudioClip.FromOgg(File.ReadAllBytes(path), name));
        ContentCatalog.RegisterFileLoader(".png", (name, path) => Texture2D.FromImage(File.ReadAllBytes(path), name));
        ContentCatalog.RegisterFileLoader(".jpg", (name, path) => Texture2D.FromImage(File.ReadAllBytes(path), name));
        ContentCatalog.RegisterFileLoader(".jpeg", (name, path) => Texture2D.FromImage(File.ReadAllBytes(path), name));
    }
}
