/*
 * Runs the two unlock properties in sequence on one DataManager, showing that they share a stored
 * level that only rises.
 */
using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Platform.Hosting;

namespace Crushfield.Game.Tests;

public sealed class DataManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Unlocked_level_never_goes_down()
    {
        _host.LoadFixture(_ => PersistentObjects.EnsureCreated());
        var data = DataManager.Instance!;
        data.Unlocked_Level_Demolition = 5;
        data.Unlocked_Level_Demolition = 3;
        Assert.Equal(5, data.Unlocked_Level_Demolition);
        // 9 is above the stored 5, so the level moves up one step, to 6.
        data.Next_Level_Unlocked_Demolition = 9;
        Assert.Equal(6, data.Unlocked_Level_Demolition);
    }
}
