/*
 * The file helpers are tried on real files for size caps, missing paths and failed writes. Each
 * test has its own randomly named temp folder, which starts out absent: the helpers' own writes or
 * CreateFolder make it, and Dispose removes it.
 */
using Oskerfell.Engine.Platform;

namespace Oskerfell.Engine.Tests.Platform;

public sealed class AppFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"oskerfell-files-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A test can end before anything has made the folder, and deleting a missing folder
        // throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("", 0, "")]
    [InlineData("616263", 3, "abc")]
    [InlineData("EFBBBF616263", 6, "abc")] // the byte-order mark counts against the cap but is not text
    [InlineData("61626364", 3, null)]
    [InlineData("EFBBBF616263", 5, null)]
    public void Reads_take_a_file_up_to_its_cap_and_refuse_a_larger_one_unread(string hex, long cap, string? expected)
    {
        var path = Path.Combine(_folder, "capped.txt");
        AppFiles.WriteAllBytes(path, Convert.FromHexString(hex));

        if (expected is null)
        {
            Assert.Throws<FileTooLargeException>(() => AppFiles.ReadAllText(path, cap));
            Assert.Throws<FileTooLargeException>(() => AppFiles.ReadAllBytes(path, cap));
        }
        else
        {
            Assert.Equal(expected, AppFiles.ReadAllText(path, cap));
            // The byte read keeps the byte-order mark that the text read drops: EFBBBF616263 comes
            // back as all six bytes.
            Assert.Equal(Convert.FromHexString(hex), AppFiles.ReadAllBytes(path, cap));
        }
    }

    [Fact]
    public void A_missing_file_or_folder_is_not_there_to_list_delete_or_read()
    {
        var path = Path.Combine(_folder, "missing.json");
        Assert.False(AppFiles.Exists(path));
        // Even the folder is absent at this point, and listing it must give nothing instead of
        // throwing.
        Assert.Empty(AppFiles.List(_folder, "*.json"));
        Assert.ThrowsAny<IOException>(() => AppFiles.ReadAllText(path, 1024));

        AppFiles.CreateFolder(_folder);
        AppFiles.Delete(path);
        Assert.Empty(AppFiles.List(_folder, "*.json"));
    }

    [Fact]
    public void A_write_replaces_the_whole_file_or_leaves_nothing_behind()
    {
        var path = Path.Combine(_folder, "nested", "state.json");
        AppFiles.WriteAllText(path, "old and longer");
        // The shorter second text would leave a tail of the first if the file were overwritten in
        // place.
        AppFiles.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        // The pattern matches any name, so a leftover temporary file would show up here.
        Assert.Equal([path], AppFiles.List(Path.GetDirectoryName(path)!, "*"));

        // A folder where the file should go makes the final rename fail, as a full disk would.
        var blocked = Path.Combine(_folder, "nested", "blocked.json");
        Directory.CreateDirectory(blocked);
        Assert.ThrowsAny<IOException>(() => AppFiles.WriteAllText(blocked, "lost"));
        // The folder blocked.json is not in the result, as List returns files only.
        Assert.Equal([path], AppFiles.List(Path.GetDirectoryName(path)!, "*"));
        Assert.Equal("new", File.ReadAllText(path));
    }
}
