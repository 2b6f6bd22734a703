using Tollyhums.Engine.Rendering;

namespace Tollyhums.Tests.Content;

/// <summary>The engine reads the builder's pictures through its own fast PNG path: every shipped picture must come out
/// texel for texel as the general decoder reads it.</summary>
public sealed class ShippedPictureDecodingTests
{
    [Fact]
    public void EveryShippedPictureDecodesAsTheGeneralDecoderReadsIt()
    {
        string[] files = Directory.GetFiles(TestSupport.ContentRoot, "*.png", SearchOption.AllDirectories);
        Assert.True(files.Length > 1000, $"only {files.Length} pictures found");
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(files, file =>
        {
            byte[] bytes = File.ReadAllBytes(file);
            Texture? t = Texture.Decode(bytes, file);
            StbImageSharp.ImageResult stb = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            byte[] want = stb.Data;
            for (int i = 0; i < want.Length; i += 4)
            {
                int a = want[i + 3];
                for (int k = 0; k < 3; k++) want[i + k] = (byte)((want[i + k] * a + 127) / 255);
            }
            if (t == null || t.Width != stb.Width || t.Height != stb.Height || !t.Pixels.SequenceEqual(want)) wrong.Add(Path.GetRelativePath(TestSupport.ContentRoot, file));
        });
        Assert.True(wrong.IsEmpty, "decoded differently: " + string.Join(", ", wrong.Take(10)));
    }
}
