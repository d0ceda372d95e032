/*
 * Plays scripted additions and takes against CallQueue and compares it after each step with a
 * plain list that is sorted on demand. The list is the simple model of the right answer, so any
 * ordering or bookkeeping mistake shows at the step that causes it. A separate test covers a queue
 * that has been emptied.
 */
using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Tests.Timing;

/// <summary>
/// The scheduler's queue gives its calls back earliest first by (due time, sequence), whatever the
/// order they came in and however takes and additions interleave: each row is a script of
/// additions ("due/sequence") and takes ("-"), played against a sorted list of what is queued.
/// </summary>
public sealed class CallQueueTests
{
    /// <summary>
    /// The number is the starting capacity, which each script exceeds, so the queue has to grow
    /// while holding calls. In the fourth row 0.1/4 arrives after 0.75/3 but is taken before it.
    /// </summary>
    public static TheoryData<string, int> Scripts => new()
    {
        { "1/1 1/2 1/3 - - -", 1 },
        { "3/1 2/2 1/3 - - -", 1 },
        { "2/5 2/1 2/3 2/4 2/2 - - - - -", 1 },
        { "0.5/1 - 0.25/2 0.75/3 - 0.1/4 - - ", 1 },
        { "5/1 4/2 3/3 2/4 1/5 - 0/6 - 6/7 - - - - -", 2 },
        { "1/9 1/8 0.999/7 1.001/6 - - - -", 1 },
        { "7/1 3/2 9/3 1/4 8/5 2/6 6/7 4/8 5/9 0/10 - - - 2/11 2/12 - - - - - - - - -", 4 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Calls_come_back_earliest_first_by_due_time_then_sequence(string script, int capacity)
    {
        var queue = new CallQueue(capacity);
        var expected = new List<(double Due, long Sequence, DelayedCall Call)>();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "-")
            {
                // Sequences are unique within a script, so the order has no ties; in the third
                // row, where all are due at 2, they alone decide it.
                expected.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
                Assert.True(queue.TryPeek(out var peeked, out var due));
                // Compares references, and Dequeue must then return the very call that was peeked,
                // so peeking removes nothing.
                Assert.Same(expected[0].Call, peeked);
                Assert.Equal(expected[0].Due, due);
                Assert.Same(expected[0].Call, queue.Dequeue());
                expected.RemoveAt(0);
            }
            else
            {
                var parts = step.Split('/');
                var call = new DelayedCall();
                // The invariant culture keeps "0.5" readable on machines that use a decimal comma.
                var key = (double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                queue.Enqueue(call, key.Item1, key.Item2);
                expected.Add((key.Item1, key.Item2, call));
            }

            Assert.Equal(expected.Count, queue.Count);
            // The indexer's order is not checked, only its contents. Together with the count
            // check, equal sets also rule out a call held twice.
            var held = Enumerable.Range(0, queue.Count).Select(i => queue[i]).ToHashSet();
            Assert.True(held.SetEquals(expected.Select(e => e.Call)), "the queue holds exactly the calls added and not yet taken");
        }
    }

    [Fact]
    public void An_empty_queue_has_nothing_to_peek_or_take()
    {
        // The queue is used and then emptied, so index 0 must be refused even though a call was
        // once held.
        var queue = new CallQueue(2);
        queue.Enqueue(new DelayedCall(), 1, 1);
        queue.Dequeue();

        Assert.False(queue.TryPeek(out _, out _));
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Throws<ArgumentOutOfRangeException>(() => queue[0]);
    }
}
