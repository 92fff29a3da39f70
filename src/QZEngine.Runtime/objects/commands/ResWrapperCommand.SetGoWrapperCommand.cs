using Platform.Engine;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper.Command;

public readonly partial struct ResWrapperCommand
{
    /// <summary>
    /// Queued on an asset wrapper by an object command that waits for that asset: when the asset's load succeeds,
    /// the object command runs again on its target wrapper (when that one is loaded or loading). Made new for each
    /// deferral, not pooled. After its run, and when it is dropped or reset, it ends the object command's hold and
    /// gives it back to its pool, so no deferred command stays out.
    /// </summary>
    public sealed class SetGoWrapperCommand<T> : IResWrapperUpdateCommand<T>, IPooledWrapperCommand where T : EngineObject
    {
        private IWrapperUpdateCommand? _wrapperCommand;
        private GOWrapperBase? _wrapperBase;

        public SetGoWrapperCommand(IWrapperUpdateCommand wrapperCommand, GOWrapperBase wrapperBase)
        {
            ArgumentNullException.ThrowIfNull(wrapperCommand);
            ArgumentNullException.ThrowIfNull(wrapperBase);
            _wrapperCommand = wrapperCommand;
            _wrapperBase = wrapperBase;
        }

        bool IPooledWrapperCommand.HeldBack => false;

        public void Execute(ResWrapperBase<T> wrapper)
        {
            var target = _wrapperBase;
            var command = _wrapperCommand;
            if (target is null || command is null) return;
            if (target.Loaded || target.Loading) command.Execute(target);
        }

        /// <summary>Does nothing: the object command goes back through the wrapper's return of this command.</summary>
        public void Dispose()
        {
        }

        void IPooledWrapperCommand.ReleaseHold()
        {
        }

        bool IPooledWrapperCommand.ReturnHome()
        {
            var command = _wrapperCommand;
            _wrapperCommand = null;
            _wrapperBase = null;
            if (command is IPooledWrapperCommand pooled) pooled.ReleaseHold();
            CommandPool.Return(command);
            return true;
        }
    }
}
