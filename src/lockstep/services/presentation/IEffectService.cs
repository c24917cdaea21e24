/*
 * CreateEffect returns no handle and DestroyEffect returns nothing, so the version with empty
 * bodies can ignore both without its callers having to check.
 */
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Services.Presentation;

/// <summary>Shows visual effects.</summary>
public interface IEffectService : IService
{
    void CreateEffect(int assetId, LVector2 pos);

    void DestroyEffect(object node);
}

/// <summary>Shows no effects.</summary>
public class PureEffectService : PureBaseService, IEffectService
{
    public void CreateEffect(int assetId, LVector2 pos) { }

    public void DestroyEffect(object node) { }
}
