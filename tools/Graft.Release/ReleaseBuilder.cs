/*
 * Turns one runtime identifier into one packed release archive in the output folder. The
 * constructor asks MSBuild for the app's version, which then goes into the archive name and the
 * desktop metadata. Build publishes into a staging folder, lays the program and assets out beneath
 * a second folder named after the release, and packs that folder as a zip for Windows or a tar.gz
 * otherwise. The layout step must finish before packing, since the packers take whatever the
 * folder holds. A failed dotnet run or a publish without an executable surfaces as a
 * ReleaseException.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Graft.Release;

/// <summary>
/// Publishes the app for one platform and packs it: a folder with the executable, its native libraries and the assets
/// on Linux (with a desktop entry and the icon) and Windows, an application bundle on macOS.
/// </summary>
internal sealed class ReleaseBuilder
{
    /// <summary>
    /// Names the executable, the macOS bundle and the archive, and the Info.plist and desktop entry
    /// refer to the executable through it, so they stay in step.
    /// </summary>
    private const string Game = "Graft";
    private readonly string _repo;
    private readonly string _out;
    private readonly string _version;

    public ReleaseBuilder(string repo, string outDir)
    {
        _repo = repo;
        _out = outDir;
        // AppProject reads _repo, so the field must be set before this call. The output is trimmed
        // because a trailing newline would otherwise end up in file names.
        _version = Repository.Dotnet(repo, "msbuild", AppProject, "-getProperty:Version").Trim();
        if (_version.Length == 0) throw new ReleaseException("the app project has no version");
    }

    private string AppProject => Path.Combine(_repo, "app", "Graft.App.csproj");

    /// <summary>Builds the release of <paramref name="rid"/> and returns the path of its archive.</summary>
    public string Build(string rid)
    {
        var name = $"{Game}-{_version}-{rid}";
        var staging = Path.Combine(_out, "staging", rid);
        // File.Copy is called without overwrite further on, so files left from an earlier build
        // would make it throw, and stale publish output would be packed too.
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        var publish = Path.Combine(staging, "publish");
        var args = new List<string> { "publish", AppProject, "-c", "Release", "-r", rid, "-p:GraftRelease=true", "-o", publish };
        Repository.Dotnet(_repo, [.. args]);

        // The last part of this path becomes the single top folder inside the archive, for both
        // the tar and the zip.
        var root = Path.Combine(staging, name);
        string archive;
        if (Platforms.IsMacOS(rid))
        {
            var contents = Path.Combine(root, $"{Game}.app", "Contents");
            CopyProgram(publish, Path.Combine(contents, "MacOS"), Game);
            // This also creates Resources, which the icon copy below needs to exist; CopyProgram
            // has already created Contents for Info.plist.
            CopyAssets(Path.Combine(contents, "Resources", "assets"));
            File.Copy(Path.Combine(_repo, "app", "icons", "graft.icns"), Path.Combine(contents, "Resources", "graft.icns"));
            File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist());
            archive = Path.Combine(_out, name + ".tar.gz");
            PackTar(root, archive, $"{Game}.app/Contents/MacOS/{Game}");
        }
        else if (Platforms.IsWindows(rid))
        {
            CopyProgram(publish, root, Game + ".exe");
            CopyAssets(Path.Combine(root, "assets"));
            archive = Path.Combine(_out, name + ".zip");
            // ZipFile.CreateFromDirectory throws when the archive exists, whereas PackTar's
            // File.Create overwrites it.
            if (File.Exists(archive)) File.Delete(archive);
            ZipFile.CreateFromDirectory(root, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
        }
        else
        {
            CopyProgram(publish, root, Game);
            CopyAssets(Path.Combine(root, "assets"));
            File.Copy(Path.Combine(_repo, "app", "icons", "graft.png"), Path.Combine(root, "graft.png"));
            File.WriteAllText(Path.Combine(root, "graft.desktop"), DesktopEntry());
            archive = Path.Combine(_out, name + ".tar.gz");
            PackTar(root, archive, Game, "graft.desktop");
        }
        return archive;
    }

    // The single-file executable under the game's name, and the native libraries it loads from beside itself.
    private static void CopyProgram(string publish, string into, string executable)
    {
        Directory.CreateDirectory(into);
        // Only the top level of the publish folder is read; files in subfolders are not carried
        // over.
        foreach (var file in Directory.GetFiles(publish))
        {
            var fileName = Path.GetFileName(file);
            if (fileName.EndsWith(".pdb", StringComparison.Ordinal) || fileName.EndsWith(".xml", StringComparison.Ordinal)) continue;
            var isProgram = fileName is "Graft.App" or "Graft.App.exe";
            File.Copy(file, Path.Combine(into, isProgram ? executable : fileName));
        }
        // Catches a publish whose program has another name than the two recognised above, which
        // would have been copied unrenamed.
        if (!File.Exists(Path.Combine(into, executable))) throw new ReleaseException($"the publish in {publish} made no executable");
    }

    private void CopyAssets(string into)
    {
        var from = Path.Combine(_repo, "assets");
        // Folders come first because File.Copy does not create the target's parent.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(into, Path.GetRelativePath(from, dir)));
        // Covers an assets folder without subfolders, where the loop above creates nothing.
        Directory.CreateDirectory(into);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(into, Path.GetRelativePath(from, file)));
    }

    // A tar.gz keeps the executable bits that unpacking on Linux and macOS needs; every entry sits under the
    // release's own folder so unpacking makes one folder.
    private static void PackTar(string root, string archive, params string[] executables)
    {
        var top = Path.GetFileName(root);
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.Optimal);
        // Disposal runs in reverse, so the tar ending is written before gzip finishes and the file
        // closes.
        using var tar = new TarWriter(gz, TarEntryFormat.Pax);
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, top + "/") { Mode = DirMode });
        // Ordinal order puts a folder ahead of its contents, as "assets" is a prefix of
        // "assets/x", and keeps the entry order independent of the file system.
        foreach (var entry in Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes are the tar convention and also what the executables arguments are
            // written with, so the match below works on Windows too.
            var rel = Path.GetRelativePath(root, entry).Replace('\\', '/');
            if (Directory.Exists(entry))
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, $"{top}/{rel}/") { Mode = DirMode });
                continue;
            }
            // Versioned libraries count as well: "libx.so.1" matches through ".so.". Modes are set
            // here rather than read from disk, so the build machine's permissions don't matter.
            var runnable = executables.Contains(rel) || rel.EndsWith(".so", StringComparison.Ordinal) || rel.Contains(".so.", StringComparison.Ordinal) || rel.EndsWith(".dylib", StringComparison.Ordinal);
            using var data = File.OpenRead(entry);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"{top}/{rel}") { Mode = runnable ? DirMode : FileMode, DataStream = data });
        }
    }

    /// <summary>
    /// Octal 755, used for folders and runnable files alike.
    /// </summary>
    private const UnixFileMode DirMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                         UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// Octal 644.
    /// </summary>
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    // Opened from a file manager, the entry runs the executable that sits beside it (%k is the entry's own path).
    private string DesktopEntry() => $"""
        [Desktop Entry]
        Type=Application
        Version=1.0
        Name={Game}
        Comment=Grow, graft and paint a young tree on a one-finger runner
        Exec=sh -c 'cd "$(dirname "$1")" && exec ./{Game}' sh %k
        Icon=graft
        Terminal=false
        Categories=Game;ArcadeGame;
        X-Graft-Version={_version}

        """;

    /// <summary>
    /// CFBundleExecutable and CFBundleIconFile must match the file names Build places in MacOS and
    /// Resources. The closing quotes set the indentation that is stripped, so the XML declaration
    /// starts at the very first character, as XML requires.
    /// </summary>
    private string InfoPlist() => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
          <key>CFBundleName</key><string>{Game}</string>
          <key>CFBundleDisplayName</key><string>{Game}</string>
          <key>CFBundleIdentifier</key><string>local.graft.game</string>
          <key>CFBundleExecutable</key><string>{Game}</string>
          <key>CFBundleIconFile</key><string>graft.icns</string>
          <key>CFBundlePackageType</key><string>APPL</string>
          <key>CFBundleShortVersionString</key><string>{_version}</string>
          <key>CFBundleVersion</key><string>{_version}</string>
          <key>LSApplicationCategoryType</key><string>public.app-category.arcade-games</string>
          <key>LSMinimumSystemVersion</key><string>12.0</string>
          <key>NSHighResolutionCapable</key><true/>
        </dict>
        </plist>

        """;
}
