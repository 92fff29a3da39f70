/*
 * Hands a loaded asset to a caller's callback, as a reusable command run against the asset's
 * wrapper. Update stores the callback, Execute reads the asset and passes it on, and Dispose
 * forgets the callback.
 */
using Platform.Engine;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

public readonly partial struct ResWrapperCommand
{
    /// <summary>Calls back with the wrapper's asset (read through the wrapper's <c>GetGO</c>, so an instance wrapper gives its instance) once it has one.</summary>
    public sealed class ResWrapperLoadFinishCommand<T> : IResWrapperUpdateCommand<T>, IPooledWrapperCommand<ResWrapperLoadFinishCommand<T>>
        where T : EngineObject
    {
        private Action<T>? _loadFinish;
        private CommandHome<ResWrapperLoadFinishCommand<T>> _home;

        /// <summary>
        /// A run finishes within one call and never defers itself, so there is no hold for
        /// ReleaseHold to end.
        /// </summary>
        bool IPooledWrapperCommand.HeldBack => false;

        public ResWrapperLoadFinishCommand<T> Update(Action<T> loadFinish)
        {
            _loadFinish = loadFinish;
            return this;
        }

        public void Execute(ResWrapperBase<T> wrapper)
        {
            var asset = wrapper.GetGO();
            // The engine object's truth test also rejects a destroyed asset; without an asset or
            // callback the run ends silently.
            if (asset && _loadFinish is { } callback) callback(asset!);
        }

        /// <summary>
        /// Dropping the delegate keeps an idle command from holding the callback's target alive.
        /// </summary>
        public void Dispose() => _loadFinish = null;

        void IPooledWrapperCommand.ReleaseHold()
        {
        }

        void IPooledWrapperCommand<ResWrapperLoadFinishCommand<T>>.SetHome(IReferencePool<ResWrapperLoadFinishCommand<T>> pool) => _home.Set(pool);

        bool IPooledWrapperCommand.ReturnHome() => _home.Return(this);
    }
}
