using System.Runtime.InteropServices;

namespace Oskerfell.Engine.Desktop.Tests;

public sealed class AlsaMessageTests
{
    [Theory]
    [InlineData("cannot find card '%s'", "cannot find card '0'")]
    [InlineData("function %s returned error: %s", "function snd_func_card_inum returned error: No such file or directory")]
    [InlineData("Unknown PCM %s", "Unknown PCM default")]
    [InlineData("card %d, device %i (%u%%)", "card -1, device 3 (7%)")]
    [InlineData("at %lx: %c", "at ff: y")]
    [InlineData("no args here", "no args here")]
    [InlineData("a float %f stops it: %s", "a float %f stops it: %s")]
    [InlineData("%s %s %s %s", "one two three %s")] // more specifiers than values read
    public void A_message_has_its_values_filled_in_and_nothing_read_it_cannot_name(string format, string expected)
    {
        var texts = new[] { "0", "snd_func_card_inum", "No such file or directory", "default", "one", "two", "three" };
        var pointers = texts.Select(Marshal.StringToCoTaskMemUTF8).ToArray();
        try
        {
            nint[] values = format switch
            {
                "cannot find card '%s'" => [pointers[0]],
                "function %s returned error: %s" => [pointers[1], pointers[2]],
                "Unknown PCM %s" => [pointers[3]],
                "card %d, device %i (%u%%)" => [-1, 3, 7],
                "at %lx: %c" => [0xff, 'y'],
                "%s %s %s %s" => [pointers[4], pointers[5], pointers[6]],
                _ => [],
            };

            Assert.Equal(expected, AlsaMessage.Format(format, values));
        }
        finally
        {
            foreach (var p in pointers) Marshal.FreeCoTaskMem(p);
        }
    }
}
