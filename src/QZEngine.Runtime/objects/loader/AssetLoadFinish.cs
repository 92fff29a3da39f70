using QZEngine.Runtime.AssetWrapper.ResWrapper;

namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>A wrapper of a handle loader finished loading, with success or not.</summary>
public delegate void AssetLoadFinish(ResWrapperRef wrapperRef, bool isSuccess);
