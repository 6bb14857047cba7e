/*
 * Checks that the root offers a key press to its handlers from the newest to the oldest until one
 * returns true, and that the handlers can change during this.
 */
using BlockDuo.Engine.Host;
using BlockDuo.Engine.UI;

namespace BlockDuo.Engine.Tests.UI;

public sealed class KeyRoutingTests
{
    [Fact]
    public void A_key_goes_to_the_handler_added_last_first_and_stops_at_the_one_that_uses_it()
    {
        var root = new GRoot();
        var heard = new List<string>();
        root.AddKeyHandler(k => { heard.Add("first " + k); return true; });
        root.AddKeyHandler(k => { heard.Add("second " + k); return k == "escape"; });

        root.HandleInput(InputEvent.KeyPress("escape"));
        root.HandleInput(InputEvent.KeyPress("enter"));
        // A touch must add nothing to the list of keys heard.
        root.HandleInput(InputEvent.Begin(10, 10));
        root.HandleInput(InputEvent.End(10, 10));

        Assert.Equal(["second escape", "second enter", "first enter"], heard);
    }

    [Fact]
    public void A_handler_may_remove_itself_while_it_hears_a_key()
    {
        var root = new GRoot();
        var count = 0;
        Func<string, bool>? once = null;
        // Declared as null first, because the lambda names itself in order to be removed. The
        // second key press must no longer reach it, so the count stays at 1.
        once = _ =>
        {
            count++;
            root.RemoveKeyHandler(once!);
            return false;
        };
        root.AddKeyHandler(_ => false);
        root.AddKeyHandler(once);
        root.HandleInput(InputEvent.KeyPress("space"));
        root.HandleInput(InputEvent.KeyPress("space"));
        Assert.Equal(1, count);
    }
}
