using System.Buffers;
using System.Collections;

namespace Pavo.Toolkit.Input;

/// <summary>
/// The touches of the current frame, read lazily: nothing is copied until the first element
/// is asked for, then one snapshot of the frame's touch list is taken for that enumeration
/// and handed back when it ends. Each enumeration takes its own snapshot; foreach over the
/// sequence itself allocates nothing (the snapshot buffer comes from a shared pool).
/// </summary>
public readonly struct CompatTouchSequence : IEnumerable<CompatTouch>
{
    public Enumerator GetEnumerator() => new(false);

    IEnumerator<CompatTouch> IEnumerable<CompatTouch>.GetEnumerator() => new Enumerator(true);

    IEnumerator IEnumerable.GetEnumerator() => new Enumerator(true);

    public struct Enumerator : IEnumerator<CompatTouch>
    {
        private CompatTouch[]? _snapshot;
        private int _count;
        private int _index;
        private bool _taken;
        private readonly bool _boxed;

        internal Enumerator(bool boxed)
        {
            _snapshot = null;
            _count = 0;
            _index = -1;
            _taken = false;
            _boxed = boxed;
        }

        public readonly CompatTouch Current => _snapshot is not null && _index >= 0 && _index < _count
            ? _snapshot[_index]
            : default;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (!_taken)
                TakeSnapshot();
            if (_snapshot is null)
                return false;
            _index++;
            if (_index < _count)
                return true;
            Release();
            return false;
        }

        /// <summary>Restarting in place is not supported: enumerate the sequence again instead.</summary>
        public void Reset() => throw new NotSupportedException("A touch enumeration cannot be restarted; enumerate the touches again.");

        public void Dispose() => Release();

        private void TakeSnapshot()
        {
            _taken = true;
            var touches = Pavo.Engine.Input.Touches;
            _count = touches.Count;
            if (_count == 0)
                return;
            // Boxed enumerators may be abandoned without Dispose by LINQ-style callers; give
            // them a plain array so nothing is held back from the pool.
            _snapshot = _boxed ? new CompatTouch[_count] : ArrayPool<CompatTouch>.Shared.Rent(_count);
            for (int i = 0; i < _count; i++)
            {
                var t = touches[i];
                _snapshot[i] = new CompatTouch(t.FingerId, t.Position, (int)t.Phase);
            }
        }

        private void Release()
        {
            if (_snapshot is null)
                return;
            if (!_boxed)
                ArrayPool<CompatTouch>.Shared.Return(_snapshot);
            _snapshot = null;
            _count = 0;
        }
    }
}
