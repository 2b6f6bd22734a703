/*
 * Supplies the rig that the skeletal tests share, in two forms. Data and Skeleton parse the JSON
 * in memory with solid-colour pictures, for tests that need no files; WriteContent puts the same
 * JSON and real PNG files into a content folder, for tests that load through Resources. Both can
 * leave pictures out by name, to test how a rig copes with missing ones.
 */
using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Engine.Tests.Skeletal;

/// <summary>A small rig written for the tests: a body with an arm, eyes that blink, a hidden dirt slot and a second skin.</summary>
internal static class RigFixtures
{
    /// <summary>
    /// Test expectations are worked out from these numbers. Bone keys are relative to the setup
    /// pose: rotate and translate add to it, scale multiplies it. The dirt slot has an attachment
    /// but alpha 0, and the hat slot has none, so three of the five slots show at setup. In "wave"
    /// the body's first key is stepped, so it jumps at 0.5 s instead of gliding.
    /// </summary>
    public const string Rig = """
    {
      "name": "tester",
      "imagesPath": "Rigs/tester",
      "bones": [
        {"name": "root"},
        {"name": "body", "parent": "root", "x": 0, "y": 40},
        {"name": "arm", "parent": "body", "x": 10, "y": 0, "rotation": 90},
        {"name": "hand", "parent": "arm", "x": 20, "y": 0, "scaleX": 2, "scaleY": 1}
      ],
      "slots": [
        {"name": "body", "bone": "body", "attachment": "body"},
        {"name": "arm", "bone": "arm", "color": "ff8080ff", "attachment": "arm"},
        {"name": "eyes", "bone": "body", "attachment": "eyes_open"},
        {"name": "dirt", "bone": "body", "color": "ffffff00", "attachment": "dirt"},
        {"name": "hat", "bone": "body", "attachment": null}
      ],
      "skins": {
        "default": {
          "body": {"body": {"image": "body", "x": 0, "y": 10, "width": 40, "height": 20}},
          "arm": {"arm": {"image": "arm", "x": 5, "y": 0, "rotation": 0, "width": 10, "height": 4, "color": "ffffff80"}},
          "eyes": {"eyes_open": {"image": "eyes_open", "width": 8, "height": 4},
                   "eyes_closed": {"image": "eyes_closed", "width": 8, "height": 1}},
          "dirt": {"dirt": {"image": "dirt", "width": 30, "height": 10}},
          "hat": {"cap": {"image": "cap", "x": 0, "y": 30, "rotation": 30, "scaleX": 2, "scaleY": 0.5, "width": 20, "height": 10, "color": "ff0000ff"}}
        },
        "party": {
          "hat": {"cap": {"image": "party_cap", "x": 0, "y": 34, "width": 16, "height": 16}},
          "eyes": {"eyes_open": {"image": "eyes_star", "width": 9, "height": 5}}
        }
      },
      "animations": {
        "wave": {
          "duration": 1,
          "bones": {
            "arm": {"rotate": [{"time": 0, "value": 0}, {"time": 1, "value": 90}]},
            "body": {"translate": [{"time": 0, "x": 0, "y": 0, "curve": "stepped"}, {"time": 0.5, "x": 6, "y": 2}]},
            "hand": {"scale": [{"time": 0, "x": 1, "y": 1, "curve": "smooth"}, {"time": 1, "x": 3, "y": 2}]}
          },
          "events": [{"time": 0.25, "name": "hop"}]
        },
        "blink": {
          "duration": 0.4,
          "slots": {"eyes": {"attachment": [{"time": 0, "name": "eyes_open"}, {"time": 0.1, "name": "eyes_closed"}, {"time": 0.3, "name": null}]}}
        },
        "lift": {
          "duration": 0.5,
          "bones": {"arm": {"rotate": [{"time": 0, "value": -45}]}, "body": {"translate": [{"time": 0, "x": 0, "y": 10}, {"time": 0.5, "x": 0, "y": 20}]}}
        },
        "glow": {
          "duration": 1,
          "slots": {"dirt": {"color": [{"time": 0, "color": "ffffff00"}, {"time": 1, "color": "00ff00ff"}]}}
        }
      }
    }
    """;

    /// <summary>Every picture resolves to a small solid texture, except those named in <paramref name="missing"/>.</summary>
    public static Func<string, Sprite?> Images(params string[] missing) => path =>
        Array.IndexOf(missing, path) >= 0 ? null : Sprite.FromTexture(Texture.Solid(4, 4, Color.White, path), 2f, path);

    /// <summary>
    /// Parses anew on each call, so tests do not share data objects. The names to leave out must be
    /// full picture paths as the parser asks for them, unlike the bare names WriteContent takes.
    /// </summary>
    public static SkeletonData Data(params string[] missingImages) => SkeletonJson.Parse(Rig, "tester", Images(missingImages));

    public static Skeleton Skeleton() => new(Data());

    /// <summary>Writes the rig and its pictures into a content folder, leaving out the named pictures.</summary>
    public static void WriteContent(string contentRoot, params string[] leaveOut)
    {
        // Must agree with imagesPath in the JSON, or the pictures are not found. The rig file lies
        // beside them and loads as "Rigs/tester/tester", without its extension.
        string dir = Path.Combine(contentRoot, "Rigs", "tester");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "tester.rig.json"), Rig);
        // Each image named in either skin needs an entry here; one that is absent would be
        // reported as a missing picture in tests that expect none.
        foreach (string image in new[] { "body", "arm", "eyes_open", "eyes_closed", "dirt", "cap", "party_cap", "eyes_star" })
            if (Array.IndexOf(leaveOut, image) < 0) File.WriteAllBytes(Path.Combine(dir, image + ".png"), Png(4, 4));
    }

    /// <summary>A tiny opaque PNG.</summary>
    public static byte[] Png(int w, int h)
    {
        // Four bytes a pixel, in the order red, green, blue, alpha, so a 4 by 4 picture takes 64
        // bytes. Alpha is 255 throughout.
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 120; px[i + 2] = 60; px[i + 3] = 255; }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
