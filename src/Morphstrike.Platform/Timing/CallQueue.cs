namespace Morphstrike.Platform.Timing;

/// <summary>
/// The scheduler's pending calls, earliest first by (due time, sequence): a binary heap over arrays,
/// each call kept with the key it was queued under. A type of the engine's own rather than a
/// framework queue keyed by a tuple, whose code the runtime can only compile when it is first used
/// (in the first fight), never ahead of time.
/// </summary>
internal sealed class CallQueue
{
    private DelayedCall[] _calls;
    private double[] _due;
    private long[] _sequence;

    public CallQueue(int capacity)
    {
        capacity = Math.Max(1, capacity);
        _calls = new DelayedCall[capacity];
        _due = new double[capacity];
        _sequence = new long[capacity];
    }

    public int Count { get; private set; }

    /// <summary>The queued call at a heap position, in no particular order.</summary>
    public DelayedCall this[int index] => index < Count ? _calls[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Enqueue(DelayedCall call, double due, long sequence)
    {
        if (Count == _calls.Length)
        {
            var size = _calls.Length * 2;
            Array.Resize(ref _calls, size);
            Array.Resize(ref _due, size);
            Array.Resize(ref _sequence, size);
        }

        // Sift up from the new leaf.
        var i = Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(due, sequence, _due[parent], _sequence[parent]))
            {
                break;
            }

            Move(parent, i);
            i = parent;
        }

        Put(i, call, due, sequence);
    }

    public bool TryPeek(out DelayedCall call, out double due)
    {
        if (Count == 0)
        {
            call = null!;
            due = 0;
            return false;
        }

        call = _calls[0];
        due = _due[0];
        return true;
    }

    /// <summary>Takes the earliest call off the queue.</summary>
    public DelayedCall Dequeue()
    {
        if (Count == 0)
        {
            throw new InvalidOperationException("the queue is empty");
        }

        var first = _calls[0];
        var last = --Count;
        var call = _calls[last];
        var due = _due[last];
        var sequence = _sequence[last];
        _calls[last] = null!;
        if (last > 0)
        {
            // Sift the former last leaf down from the root.
            var i = 0;
            while (true)
            {
                var child = (2 * i) + 1;
                if (child >= last)
                {
                    break;
                }

                if (child + 1 < last && Before(_due[child + 1], _sequence[child + 1], _due[child], _sequence[child]))
                {
                    child++;
                }

                if (!Before(_due[child], _sequence[child], due, sequence))
                {
                    break;
                }

                Move(child, i);
                i = child;
            }

            Put(i, call, due, sequence);
        }

        return first;
    }

    private static bool Before(double dueA, long sequenceA, double dueB, long sequenceB)
    {
        var byDue = dueA.CompareTo(dueB);
        return byDue < 0 || (byDue == 0 && sequenceA < sequenceB);
    }

    private void Move(int from, int to) => Put(to, _calls[from], _due[from], _sequence[from]);

    private void Put(int at, DelayedCall call, double due, long sequence)
    {
        _calls[at] = call;
        _due[at] = due;
        _sequence[at] = sequence;
    }
}
