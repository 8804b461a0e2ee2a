/*
 * Checks that ClickEvent.Invoke reports a listener's exception to its callback and carries on with
 * the listeners attached when it began.
 */
using Delvora.Engine.UI;

namespace Delvora.Engine.Tests.UI;

public sealed class ClickEventTests
{
    [Fact]
    public void Listeners_run_in_attach_order_and_one_that_throws_does_not_stop_the_rest()
    {
        var click = new ClickEvent();
        var order = new List<int>();
        var errors = new List<Exception>();
        click.AddListener(() => order.Add(1));
        click.AddListener(() => throw new InvalidOperationException("boom"));
        click.AddListener(() =>
        {
            order.Add(3);
            // Attached during the first Invoke, so it first runs in the second, which attaches
            // another that does not run yet.
            click.AddListener(() => order.Add(4));
        });

        click.Invoke(errors.Add);
        Assert.Equal([1, 3], order);
        Assert.Single(errors);

        click.Invoke(errors.Add);
        Assert.Equal([1, 3, 1, 3, 4], order);
    }
}
