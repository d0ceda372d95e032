using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

public sealed class StaticResetTests
{
    /// <summary>
    /// A new runtime runs every registered reset. One of them may need a class whose first use, on another
    /// thread, is registering its own reset at that moment (a module initialiser); the new runtime then
    /// waits for that thread, so registering must not wait for the runtime in turn.
    /// </summary>
    [Fact]
    public void A_reset_that_waits_for_a_registration_on_another_thread_does_not_deadlock()
    {
        var once = 0;
        var registeredAside = false;
        using var done = new ManualResetEventSlim();
        Runtime.RegisterStaticReset(() =>
        {
            // Runtimes of tests running alongside call this too; the first call does the work.
            if (Interlocked.Exchange(ref once, 1) == 1)
            {
                return;
            }

            var aside = new Thread(() => Runtime.RegisterStaticReset(() => { })) { IsBackground = true };
            aside.Start();
            registeredAside = aside.Join(TimeSpan.FromMinutes(1));
            done.Set();
        });

        _ = new Runtime();

        Assert.True(done.Wait(TimeSpan.FromMinutes(2)), "the reset never finished");
        Assert.True(registeredAside, "registering on another thread waited for the runtime running the resets");
    }
}
