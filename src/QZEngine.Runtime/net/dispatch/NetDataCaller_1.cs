using System.Collections;
using QZEngine.Runtime.Utils.DataPipeline;
using QZEngine.Runtime.Utils.DataPipeline.MiddleWare;

namespace QZEngine.Runtime.Net;

/// <summary>Runs a response through its data middle-ware stages in order; the first stage that answers false ends the run.</summary>
public class NetDataCaller<TRsp> : IDataCaller<TRsp>, IEnumerable<IDataMiddleWare<TRsp>> where TRsp : NetMessage
{
    private readonly ICollection<IDataMiddleWare<TRsp>> _middleWares;

    public NetDataCaller()
        : this(null)
    {
    }

    /// <summary>Keeps <paramref name="middleWares"/> itself (not a copy), or a new empty list for none.</summary>
    public NetDataCaller(ICollection<IDataMiddleWare<TRsp>>? middleWares)
    {
        _middleWares = middleWares ?? new List<IDataMiddleWare<TRsp>>();
    }

    public bool Call(TRsp data)
    {
        if (_middleWares is List<IDataMiddleWare<TRsp>> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (!list[i].DoProcess(data)) return false;
            }

            return true;
        }

        foreach (var stage in _middleWares)
        {
            if (!stage.DoProcess(data)) return false;
        }

        return true;
    }

    public void Add(IDataMiddleWare<TRsp> middleWare) => _middleWares.Add(middleWare);

    public IEnumerator<IDataMiddleWare<TRsp>> GetEnumerator() => _middleWares.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
