/*
 * Runs the built desktop program as a child process and reads back the PNG screenshots it saves.
 * GameProcess locates the program and a dotnet host, starts them with a separate data folder, and
 * returns the exit code with the captured output. RunUnderVirtualDisplay wraps Run in xvfb-run and
 * repeats it when the display is lost. PngImage is independent of that: Load turns a file into
 * packed pixels that tests can compare.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace KitchenSiege.Engine.Tests;

/// <summary>Starts the built desktop program the way a person would, with a hang guard.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Output holds all of standard output followed by all of standard error, so the two are not
    /// interleaved in time.
    /// </summary>
    public sealed record Result(int ExitCode, string Output);

    /// <summary>KitchenSiege.dll from the same build configuration as this test assembly.</summary>
    public static string FindProgram()
    {
        // The last two folder names give the target framework and the configuration, so a Debug
        // test run looks for a Debug build of the program and a Release run for a Release build.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // .../tests/Engine.Tests/bin/<Configuration>/<tfm>
        string tfm = here.Name, configuration = here.Parent!.Name;
        // Climbs until a folder holds the solution file; above the file system root Parent is null
        // and the search fails.
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "KitchenSiege.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException($"no KitchenSiege.sln above {here.FullName}");
        string dll = Path.Combine(root.FullName, "src", "KitchenSiege", "bin", configuration, tfm, "KitchenSiege.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the program is not built", dll);
        return dll;
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when PATH is unset or has no such file.
    /// </summary>
    public static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would turn into a bare file name, looked up in the current directory.
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Runs the program under xvfb-run. Concurrent xvfb-run calls can pick the same display number and one
    /// loses its server, so each try starts the search at a random number and a lost display is tried again.
    /// </summary>
    public static Result RunUnderVirtualDisplay(IEnumerable<string> args, string dataDir, string xvfbRun, string screen)
    {
        // Copied because the arguments are enumerated once per attempt.
        var argList = args.ToList();
        Result result = new(-1, "");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string first = Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // xvfb-run's -a searches for a free display number upwards from the one given by -n.
            // The text after -s is a single argument, passed on whole to the X server.
            result = Run(argList, dataDir, wrapper: [xvfbRun, "-a", "-n", first, "-s", "-screen 0 " + screen]);
            // A lost display is recognised by the output text, not the exit code. Any other
            // failure is returned at once, and after a third loss the caller gets that last
            // result.
            bool lostDisplay = result.Output.Contains("Failed to open display", StringComparison.Ordinal)
                || result.Output.Contains("no display", StringComparison.Ordinal);
            if (!lostDisplay) break;
        }
        return result;
    }

    /// <summary>Runs <c>dotnet KitchenSiege.dll args</c>, optionally under a wrapper such as xvfb-run.</summary>
    public static Result Run(IEnumerable<string> args, string dataDir, IEnumerable<string>? wrapper = null, bool withoutDisplay = false, string? display = null)
    {
        // The first item becomes the executable and the rest its arguments: the wrapper if there
        // is one, then dotnet, the dll and the program's arguments.
        var command = new List<string>(wrapper ?? []) { DotnetHost(), FindProgram() };
        command.AddRange(args);
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // ArgumentList does the quoting itself, so paths with spaces stay whole.
        foreach (string a in command.Skip(1)) start.ArgumentList.Add(a);
        // Never touch the real saves of whoever runs the tests.
        start.Environment["KITCHENSIEGE_DATA_DIR"] = dataDir;
        if (display != null) start.Environment["DISPLAY"] = display;
        // Comes after the display is set, so withoutDisplay wins if both are given.
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(start)!;
        // A child that reads its input sees the end at once instead of waiting for the test.
        process.StandardInput.Close();
        // Both streams are read while the child runs. If they were read only after the wait, a
        // full pipe would block the child until the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung window, not a speed check.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Under a wrapper the started process is xvfb-run, so the program and the X server are
            // its descendants and must be ended too.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', command)} did not exit");
        }
        process.WaitForExit();
        // Result blocks until each reader has reached the end of its stream, so no output is cut
        // off.
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Prefers the host named by the dotnet tool, then the current process if that is dotnet
    /// itself, and last the plain name, which is resolved through PATH.
    /// </summary>
    internal static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

/// <summary>Just enough of PNG to check what the program saved: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>One packed 0xRRGGBBAA per pixel, rows top to bottom.</summary>
    public uint[] Pixels { get; }

    private PngImage(int width, int height, uint[] pixels) => (Width, Height, Pixels) = (width, height, pixels);

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, channels = 0;
        // The image data may be split between IDAT chunks at any byte, so the pieces are joined
        // into one zlib stream before inflating.
        using var compressed = new MemoryStream();
        bool ended = false;
        for (int at = 8; at + 8 <= file.Length && !ended;)
        {
            // A length above int.MaxValue throws here instead of turning negative and moving the
            // loop backwards.
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at)));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    byte depth = data[8], colour = data[9], interlace = data[12];
                    // Colour type 2 is RGB and 6 is RGBA; at 8 bits, channels is therefore also
                    // the number of bytes per pixel.
                    if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                        throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                    channels = colour == 6 ? 4 : 3;
                    break;
                case "IDAT": compressed.Write(data); break;
                case "IEND": ended = true; break;
            }
            // An IHDR at 8 holds 13 bytes, so the next chunk starts at 8 + 12 + 13 = 33. Chunk
            // types without a case are passed over in this way.
            at += 12 + length; // length, type, data, CRC
        }
        if (!ended || channels == 0) throw new InvalidDataException("PNG has no IHDR or is cut short");

        int stride = width * channels;
        // Each row is preceded by one filter byte: an RGB image 2 wide and 3 high has a stride of
        // 6 and needs 7 × 3 = 21 bytes.
        byte[] raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
            inflater.ReadExactly(raw);

        var pixels = new uint[width * height];
        // The row above the first counts as all zeros, as PNG requires. The two buffers swap after
        // each row, so previous holds decoded bytes, which the filters refer to.
        byte[] previous = new byte[stride], row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int p = x * channels;
                byte a = channels == 4 ? row[p + 3] : (byte)255;
                // Red lands in the top byte, so opaque red becomes 0xFF0000FF. The shift can make
                // the int negative, but the cast to uint keeps the bits.
                pixels[y * width + x] = (uint)(row[p] << 24 | row[p + 1] << 16 | row[p + 2] << 8 | a);
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Works in place from left to right, so the byte one pixel to the left is already decoded when
    /// it is needed. Left of the first pixel counts as 0.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] up, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int above = up[i];
            int corner = i >= bpp ? up[i - bpp] : 0;
            // The sum wraps modulo 256, as the format requires: 200 + 100 gives 44. The average in
            // filter 3 is taken on ints, so 200 and 100 give 150.
            row[i] += filter switch
            {
                0 => 0,
                1 => (byte)left,
                2 => (byte)above,
                3 => (byte)((left + above) / 2),
                4 => Paeth(left, above, corner),
                _ => throw new InvalidDataException($"bad PNG filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}
