using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Tests.Hosting;

public sealed class CodeWarmupTests
{
    [Fact]
    public void Compiling_the_platform_ahead_gets_through_every_kind_of_member_it_holds()
    {
        // Generic types and methods, interop, abstract and static members are all in here.
        var warmup = new CodeWarmup(typeof(Engine).Assembly);

        warmup.Run();

        Assert.True(warmup.Done);
        Assert.True(warmup.Compiled > 1000, $"{warmup.Compiled} methods compiled");
    }
}
