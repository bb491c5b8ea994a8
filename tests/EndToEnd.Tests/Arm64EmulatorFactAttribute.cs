namespace Oskerfell.EndToEnd.Tests;

/// <summary>A test that runs an Arm64 build under qemu's user-mode emulation: left out where the machine has no emulator or no Arm64 C library.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class Arm64EmulatorFactAttribute : FactAttribute
{
    public const string Qemu = "/usr/bin/qemu-aarch64-static";

    public Arm64EmulatorFactAttribute()
    {
        if (!File.Exists(Qemu) || !File.Exists("/usr/lib/aarch64-linux-gnu/libc.so.6"))
            Skip = "needs qemu-user-static and Arm64's C library (libc6:arm64): scripts/test.sh installs them where apt can";
    }
}
