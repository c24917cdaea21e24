namespace Kelvane.Lockstep.Services;

/// <summary>Marks a service.</summary>
public interface IService;

/// <summary>The game's table of services.</summary>
public interface IServiceContainer
{
    /// <summary>Asked for every standard service; it may answer null for one that the game never uses.</summary>
    T GetService<T>()
        where T : IService;

    IService[] GetAllServices();
}

/// <summary>The game's table of managers.</summary>
public interface IManagerContainer
{
    T GetManager<T>();
}
