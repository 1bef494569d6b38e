/*
 * Puts its own settings objects in place, lets a fixture replace them, and checks by reference
 * that the same objects come back after a normal dispose and after a constructor that throws.
 */
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Game.Tests.Ads;

/// <summary>The fixture changes process-wide settings; the next test must find the ones it had.</summary>
public sealed class AdsFixtureTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disposing_or_failing_to_start_puts_back_the_settings_it_replaced(bool failsToStart)
    {
        var ads = AdsSdkSettings.Current;
        var services = ServicesSettings.Current;
        var mine = new AdsSdkSettings { FillRate = 0.25 };
        var myServices = new ServicesSettings();
        AdsSdkSettings.Current = mine;
        ServicesSettings.Current = myServices;
        try
        {
            if (failsToStart)
            {
                // The services callback throws after the ad settings were replaced but before the
                // host exists, so the constructor's cleanup has to work with a null host.
                Assert.Throws<InvalidOperationException>(() => new AdsFixture(services: _ => throw new InvalidOperationException()));
            }
            else
            {
                using (var f = new AdsFixture()) Assert.NotSame(mine, AdsSdkSettings.Current);
            }
            Assert.Same(mine, AdsSdkSettings.Current);
            Assert.Same(myServices, ServicesSettings.Current);
        }
        finally
        {
            // Restores what was there before the test, even when an assertion fails.
            AdsSdkSettings.Current = ads;
            ServicesSettings.Current = services;
        }
    }
}
