using Tollyhums.ContentBuilder;

// Usage: (no args) build all content; "preview OUT_DIR" build nothing, render contact sheets of the built rigs.
var root = Paths.ContentRoot();
if (args.Length >= 1 && args[0] == "preview")
{
    var outDir = args.Length >= 2 ? args[1] : "/tmp/tollyhums-preview";
    Tollyhums.ContentBuilder.Preview.Sheets.Write(root, outDir);
    Console.WriteLine($"preview sheets written to {outDir}");
    return 0;
}

var only = args.Length >= 2 && args[0] == "only" ? args[1] : null;
Builder.BuildAll(root, only);
Console.WriteLine($"content written to {root}");
return 0;
