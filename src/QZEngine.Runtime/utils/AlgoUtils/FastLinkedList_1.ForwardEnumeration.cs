/*
 * Presents a linked list as a head-to-tail sequence for foreach and for code that takes
 * IEnumerable. The view holds only a reference to the list, so it copies no values and reads the
 * list as it is at each call. Each enumerator records the list's version when created and compares
 * it on every step; a mismatch ends the walk quietly instead of throwing.
 */
using System.Collections;

namespace QZEngine.Runtime.Utils.AlgoUtils;

public partial class FastLinkedList<T>
{
    /// <summary>The values head to tail; indexing walks from the nearer end.</summary>
    public readonly struct ForwardEnumeration : IEnumerable<T>
    {
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
        private readonly FastLinkedList<T> list;
#pragma warning restore IDE1006

        internal ForwardEnumeration(FastLinkedList<T> list) => this.list = list;

        public int Count => list.count;

        /// <summary>The value at <paramref name="index"/> from the head; the default value when out of range.</summary>
        public T? this[int index] => list.ValueAt(index, fromHead: true);

        /// <summary>
        /// A foreach over the struct itself binds to this method by pattern and so avoids boxing
        /// the enumerator.
        /// </summary>
        public Enumerator GetEnumerator() => new(list);

        /// <summary>
        /// Returned as an interface, so the struct enumerator is boxed: one allocation per walk.
        /// </summary>
        IEnumerator<T> IEnumerable<T>.GetEnumerator() => new DisposableEnumerator(list);

        IEnumerator IEnumerable.GetEnumerator() => new DisposableEnumerator(list);

        /// <summary>Allocation-free enumerator; it answers false once the list has changed.</summary>
        public struct Enumerator
        {
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
            private readonly FastLinkedList<T> list;
            private readonly int version;
            /// <summary>
            /// Null until the first MoveNext and again after the last node; Current throws in both
            /// cases.
            /// </summary>
            private Node? current;
#pragma warning restore IDE1006

            internal Enumerator(FastLinkedList<T> list)
            {
                this.list = list;
                version = list.version;
                current = null;
            }

            public readonly T Current => current is null ? ThrowNoCurrent() : current.Value;

            public bool MoveNext()
            {
                // Returns before touching current, so after a version mismatch Current still reads
                // the node reached last. A loop can therefore end having seen fewer values than
                // Count.
                if (version != list.version) return false;
                // A null current means the walk has not begun, so the first step takes the head;
                // when the head is null, that first call already answers false.
                current = current is null ? list.head : current.Next;
                return current is not null;
            }
        }

        /// <summary>The enumerator handed out through the enumerable contract.</summary>
        public struct DisposableEnumerator : IEnumerator<T>
        {
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
            private readonly FastLinkedList<T> list;
            private readonly int version;
            private Node? current;
#pragma warning restore IDE1006

            internal DisposableEnumerator(FastLinkedList<T> list)
            {
                this.list = list;
                version = list.version;
                current = null;
            }

            public readonly T Current => current is null ? ThrowNoCurrent() : current.Value;

            /// <summary>
            /// Boxes the value when T is a value type.
            /// </summary>
            readonly object? IEnumerator.Current => Current;

            public bool MoveNext()
            {
                // Same version rule as in Enumerator; keep the two methods in step so both ways of
                // enumerating give the same values.
                if (version != list.version) return false;
                current = current is null ? list.head : current.Next;
                return current is not null;
            }

            public readonly void Reset() { }

            public readonly void Dispose() { }
        }
    }
}
