/*
 * Checks that reading content files ahead of time changes nothing about what a later load returns
 * or reports. Each test fills a temporary folder, adds it to a ContentCatalog, calls Prefetch, and
 * then opens a TestWorld on that catalog, through which Resources.Load finds the files. The folder
 * is deleted in a finally block, so a failed assertion leaves nothing behind.
 */
namespace Kestrel.Tests.Content;

public class PrefetchTests
{
    /// <summary>
    /// Holds a valid image, a damaged one and two texts, in a subfolder and at the top. The caller
    /// has to delete the folder.
    /// </summary>
    static string MakeFolder()
    {
        var dir = Directory.CreateTempSubdirectory("kestrel-prefetch").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Pics"));
        var pixels = new Color32[4 * 2];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 30), 20, 200, 255);
        File.WriteAllBytes(Path.Combine(dir, "Pics", "a.png"), ImageCodec.EncodePng(4, 2, pixels));
        // Four bytes that don't form a PNG header, so decoding must fail.
        File.WriteAllBytes(Path.Combine(dir, "Pics", "broken.png"), new byte[] { 1, 2, 3, 4 });
        File.WriteAllText(Path.Combine(dir, "Pics", "note.txt"), "hello");
        File.WriteAllText(Path.Combine(dir, "list.txt"), "one\ntwo");
        return dir;
    }

    [Fact]
    public void APrefetchedFileLoadsAsItsLoaderMakesItAndEveryLaterEngineReadsItAgain()
    {
        var dir = MakeFolder();
        try
        {
            // This catalog is never prefetched; its pixels are the reference for the other one.
            var plain = new ContentCatalog();
            plain.AddDirectory(dir);
            var early = new ContentCatalog();
            early.AddDirectory(dir);
            using var before = new LogCapture();
            // Covers a single name, a whole folder by its trailing slash, and a name that does not
            // exist, which must not throw.
            early.Prefetch(new[] { "list", "Pics/", "Missing/thing" });
            Thread.Sleep(300); // the head start has decoded these small files by now
            // the damaged file is not reported by the worker thread, before anything loads it
            Assert.False(before.Contains("could not be read"));

            Color32[] expected;
            using (new TestWorld(plain)) expected = Resources.Load<Texture2D>("Pics/a")!.GetPixels32();
            Texture2D first;
            using (var w = new TestWorld(early))
            {
                first = Resources.Load<Texture2D>("Pics/a")!;
                Assert.Equal(expected, first.GetPixels32());
                Assert.Equal("a", first.name);
                Assert.Equal("hello", Resources.Load<TextAsset>("Pics/note")!.text);
                Assert.Equal("one\ntwo", Resources.Load<TextAsset>("list")!.text);
                // a damaged file is reported where it is loaded, as without the head start
                Assert.Null(Resources.Load<Texture2D>("Pics/broken"));
                Assert.True(w.log.Contains("Image 'broken' could not be read", LogLevel.Error));
                Assert.Null(Resources.Load("Missing/thing"));
            }
            // A second engine on the same catalog must get a texture object of its own with the
            // same pixels, not the one given to the first engine.
            using (new TestWorld(early))
            {
                var again = Resources.Load<Texture2D>("Pics/a")!;
                Assert.NotSame(first, again);
                Assert.Equal(expected, again.GetPixels32());
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void OnlyLoadersThatMayRunOnAnyThreadGetAHeadStart()
    {
        var dir = MakeFolder();
        // Loaders are registered statically, not per catalog, so an extension that no other
        // content uses keeps this one from touching other tests.
        const string ext = ".prefetch-test";
        int onThread = -1;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Pics", "own" + ext), "x");
            ContentCatalog.RegisterFileLoader(ext, (name, path) =>
            {
                // Notes which thread runs the loader; -1 would mean that it never ran.
                onThread = Environment.CurrentManagedThreadId;
                return new TextAsset(name, File.ReadAllText(path));
            });
            var content = new ContentCatalog();
            content.AddDirectory(dir);
            content.Prefetch(new[] { "Pics/" });
            using var w = new TestWorld(content);
            Assert.Equal("x", Resources.Load<TextAsset>("Pics/own")!.text);
            // Equal ids show that the file was loaded by the Load call on this thread and not by
            // the head start.
            Assert.Equal(Environment.CurrentManagedThreadId, onThread);
        }
        finally { Directory.Delete(dir, true); }
    }
}
