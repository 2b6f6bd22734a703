using System.Runtime.InteropServices;

namespace Tollyhums.Bench;

/// <summary>
/// Where the resident set is, from the kernel's page map, the C heap's and the managed heap's own accounts: so a
/// figure can be taken apart instead of guessed at.
/// </summary>
public static class MemoryBreakdown
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>The <paramref name="count"/> mappings with the most resident memory: size in KB, resident KB, name.</summary>
    public static string LargestMappings(int count)
    {
        var maps = new List<(double rss, string desc)>();
        string head = "";
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-')) { head = line; continue; }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            double kb = double.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
            string[] parts = head.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            string[] range = parts[0].Split('-');
            long size = (Convert.ToInt64(range[1], 16) - Convert.ToInt64(range[0], 16)) >> 10;
            maps.Add((kb, $"{size}K/{kb}K {(parts.Length > 5 ? parts[5].Trim() : parts[1])}"));
        }
        return string.Join("\n", maps.OrderByDescending(m => m.rss).Take(count).Select(m => "  " + m.desc));
    }

    /// <summary>One line: resident MB by kind of mapping, the C heap (in use / kept free) and the managed heap
    /// (committed / live / fragmented), and the pictures on the GPU.</summary>
    public static string Line(long textureBytes)
    {
        double files = 0, anon = 0, shmem = 0, stacks = 0;
        string name = "";
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                string[] parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length > 5 ? parts[5].Trim() : "";
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            double kb = double.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
            if (name.StartsWith("/memfd:", StringComparison.Ordinal) || name.StartsWith("/dev/shm", StringComparison.Ordinal)
                || name.StartsWith("/SYSV", StringComparison.Ordinal) || name.EndsWith("(deleted)", StringComparison.Ordinal)) shmem += kb;
            else if (name.StartsWith('/')) files += kb;
            else if (name.StartsWith("[stack", StringComparison.Ordinal)) stacks += kb;
            else anon += kb;
        }
        MallInfo2 m = MallInfo();
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        static string Mb(double bytes) => Measure.F(bytes / 1048576.0);
        return $"files_mb={Measure.F(files / 1024)} shmem_mb={Measure.F(shmem / 1024)} anon_mb={Measure.F(anon / 1024)}"
            + $" c_heap_used_mb={Mb(m.uordblks + m.hblkhd)} c_heap_free_mb={Mb(m.fordblks)} c_mmapped_mb={Mb(m.hblkhd)}"
            + $" gc_committed_mb={Mb(gc.TotalCommittedBytes)} gc_heap_mb={Mb(gc.HeapSizeBytes)} gc_fragmented_mb={Mb(gc.FragmentedBytes)}"
            + $" gc_live_mb={Mb(GC.GetTotalMemory(false))} textures_mb={Mb(textureBytes)}";
    }
}
