namespace Kelvane.Lockstep.Services;

/// <summary>The calls by which the game starts and stops a service.</summary>
public interface ILifeCycle
{
    void DoAwake(IServiceContainer services);

    void DoStart();

    void DoDestroy();

    void OnApplicationQuit();
}
