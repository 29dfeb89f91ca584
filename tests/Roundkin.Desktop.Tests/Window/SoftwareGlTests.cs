/*
 * Checks that SoftwareGl.Configure sets a default thread count where native code can see it, and
 * leaves a value already chosen alone.
 */
using System.Runtime.InteropServices;
using Roundkin.Desktop.Window;

namespace Roundkin.Desktop.Tests.Window;

public sealed class SoftwareGlTests
{
    [Theory]
    [InlineData(null, SoftwareGl.DefaultThreads)]
    [InlineData("3", "3")]
    public void The_thread_count_is_set_for_native_code_unless_the_user_chose_one(string? chosen, string expected)
    {
        try
        {
            Set(chosen);

            SoftwareGl.Configure();

            Assert.Equal(expected, Marshal.PtrToStringUTF8(getenv(SoftwareGl.ThreadsVariable)));
        }
        finally
        {
            // The environment belongs to the whole process, so the variable is removed even when
            // the assertion fails.
            Set(null);
        }
    }

    private static void Set(string? value)
    {
        Environment.SetEnvironmentVariable(SoftwareGl.ThreadsVariable, value);
        // On Unix .NET changes only its own copy of the environment, so libc's copy is set as
        // well; otherwise the two could disagree on what the user chose.
        if (value is null) unsetenv(SoftwareGl.ThreadsVariable);
        else setenv(SoftwareGl.ThreadsVariable, value, 1);
    }

    [DllImport("libc")]
    private static extern nint getenv(string name);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);
}
