using System.Numerics;
using SaucerHop.Platform.Tests.Rendering;

namespace SaucerHop.Platform.Tests.Window;

/// <summary>Tile layers drawn from chunks in the window look exactly as drawn tile by tile, and their textures go with the scene.</summary>
[Collection("Window")]
public sealed class TileChunkWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "saucerhop-chunks-" + Guid.NewGuid().ToString("N"));
    readonly TileLayers content = new();

    public TileChunkWindowTests() { Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        content.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    Screenshot Shot(GameHost host, RaylibBackend backend, string name)
    {
        var list = new DrawList();
        RenderCollector.Build(host, list);
        backend.Draw(list);
        var path = Path.Combine(dir, name + ".png");
        Assert.True(backend.SaveScreenshot(path));
        return new Screenshot(path);
    }

    static int Differences(Screenshot a, Screenshot b)
    {
        int n = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
                if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }

    [Fact]
    public void Chunks_draw_the_same_pixels_as_the_tiles_and_are_freed_with_their_scene()
    {
        Display.Require();
        using var backend = RaylibBackend.Open(1280, 720, 1280, 720, fullscreen: false, out var error);
        Assert.True(backend != null, error);
        var host = content.Host(backend);
        var chunking = host.Shared<TileChunking>();
        var camera = host.scene.Find("Main Camera")!.transform;
        // Where the camera stands in the scene, a quarter pixel off, and on whole pixels.
        foreach (var at in new[] { new Vector3(0.37f, -0.21f, 0), new Vector3(1.004f, 0.5f, 0), new Vector3(-2, 1, 0) })
        {
            camera.position = at;
            chunking.enabled = true;
            using var chunked = Shot(host, backend, "chunked");
            chunking.enabled = false;
            using var tiled = Shot(host, backend, "tiled");
            Assert.Equal(0, Differences(chunked, tiled));
            // The terrain's middle row (y = -2) is on screen under the camera's centre.
            Assert.NotEqual((0x10, 0x18, 0x28), chunked.At(640, (int)(360 + (at.Y + 2) * 64)));
        }
        Assert.Equal(7, backend.chunkTextureCount);

        host.scenes.LoadNow("Vacia");
        Assert.Equal(0, backend.chunkTextureCount);
    }
}
