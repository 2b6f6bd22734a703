using Tollyhums.ContentBuilder;

// Usage: (no args) build all content; "only WORD" rebuild the rigs and picture families whose name contains WORD;
// "pictures [WORD]" rebuild only pictures; "list" print the shipped pictures after building them;
// "preview OUT_DIR" build nothing, render contact sheets of the built rigs and pictures;
// "sounds [WORD]" rebuild only the audio (effects, music, voices); "soundcheck" measure the shipped audio;
// "soundcheck compare" score the synthesisers available here on the same lines.
var root = Paths.ContentRoot();
if (args.Length >= 1 && args[0] == "preview")
{
    var outDir = args.Length >= 2 ? args[1] : "/tmp/tollyhums-preview";
    Tollyhums.ContentBuilder.Preview.Sheets.Write(root, outDir);
    Tollyhums.ContentBuilder.Pictures.PicturePreview.Write(root, outDir);
    Console.WriteLine($"preview sheets written to {outDir}");
    return 0;
}

if (args.Length >= 1 && args[0] == "pictures")
{
    Tollyhums.ContentBuilder.Pictures.PictureBuilder.BuildAll(root, args.Length >= 2 ? args[1] : null);
    Console.WriteLine($"pictures written to {root}");
    return 0;
}

if (args.Length >= 1 && args[0] == "sounds")
{
    Tollyhums.ContentBuilder.Sounds.SoundBuilder.BuildAll(root, args.Length >= 2 ? args[1] : null);
    Console.WriteLine($"sounds written to {root}");
    return 0;
}

if (args.Length >= 1 && args[0] == "soundcheck")
{
    return args.Length >= 2 && args[1] == "compare"
        ? Tollyhums.ContentBuilder.Sounds.SoundCheck.Compare(Console.Out)
        : Tollyhums.ContentBuilder.Sounds.SoundCheck.Run(root, Console.Out);
}

if (args.Length >= 1 && args[0] == "list")
{
    Tollyhums.ContentBuilder.Pictures.PictureBuilder.BuildAll(root, null);
    Tollyhums.ContentBuilder.Pictures.PicturePreview.PrintList(Console.Out);
    return 0;
}

var only = args.Length >= 2 && args[0] == "only" ? args[1] : null;
Builder.BuildAll(root, only);
Console.WriteLine($"content written to {root}");
return 0;
