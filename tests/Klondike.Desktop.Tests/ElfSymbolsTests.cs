/*
 * Runs ElfSymbols.Find on the libraylib.so found under the test output: names it must locate, a
 * name it must leave out, and damaged files it must refuse. DamagedFiles supplies the bytes, two
 * of its four cases made from that same library, and the refusal test writes each to a temporary
 * file because Find takes a path.
 */
namespace Klondike.Desktop.Tests;

/// <summary>Finding the window library's own input functions, which it does not export, in its symbol table.</summary>
public class ElfSymbolsTests
{
    private static string BundledLibrary()
        => Directory.EnumerateFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).First(p => p.Contains("linux-x64"));

    [Fact]
    public void The_bundled_window_library_lists_the_input_callbacks_and_the_export_they_are_placed_by()
    {
        string[] names = ["InitWindow", "glfwGetCurrentContext", "glfwSetCursorPosCallback", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];
        var found = ElfSymbols.Find(BundledLibrary(), names);
        Assert.Equal(names.Order(), found.Keys.Order());
        // Distinct values matter as well as the names: a lookup that gave two functions one value
        // would pass the check above.
        Assert.Equal(names.Length, found.Values.Distinct().Count());
        Assert.DoesNotContain(ElfSymbols.Find(BundledLibrary(), ["noSuchFunction"]).Keys, _ => true);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var library = File.ReadAllBytes(BundledLibrary());
        var cut = library[..(library.Length / 2)];
        var big = (byte[])library.Clone();
        // Byte 4 of an ELF header is its class, where 1 means 32-bit. All other bytes stay as they
        // were, so only this one can cause the refusal.
        big[4] = 1;
        return new()
        {
            { "text", "not a library at all"u8.ToArray() },
            { "empty", [] },
            { "32-bit", big },
            { "cut in half", cut },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_is_no_whole_library_is_refused_with_a_reason(string what, byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), $"klondike-elf-{Guid.NewGuid():N}.so");
        File.WriteAllBytes(path, bytes);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => ElfSymbols.Find(path, ["glfwSetKeyCallback"]));
            Assert.False(string.IsNullOrEmpty(e.Message), what);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
