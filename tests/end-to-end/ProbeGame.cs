using System.Reflection;
using System.Reflection.Emit;
using Kelvane.Engine.Scenes;
using Kelvane.Shell;

namespace Kelvane.EndToEnd.Tests;

/// <summary>Makes hot-update modules that do nothing but report their calls here.</summary>
public static class ProbeGame
{
    /// <summary>Each entry's version, and how often the module's own statics have seen it entered.</summary>
    public static List<(int Version, int Count)> Entries { get; } = [];

    public static List<(int Version, float Delta, float UnscaledDelta)> Updates { get; } = [];

    /// <summary>What the module saw in <see cref="GameEntry.BuiltinData"/> at its last entry.</summary>
    public static object? SeenData { get; private set; }

    public static bool Throws { get; set; }

    public static void Reset()
    {
        Entries.Clear();
        Updates.Clear();
        (SeenData, Throws) = (null, false);
    }

    public static void Entered(int version, int count, object seenData)
    {
        Entries.Add((version, count));
        SeenData = seenData;
        ThrowIfAsked();
    }

    public static void Updated(int version, float delta, float unscaledDelta)
    {
        Updates.Add((version, delta, unscaledDelta));
        ThrowIfAsked();
    }

    /// <summary>The module also has an empty component, such as "Component1" for version 1.</summary>
    public static byte[] Build(int version, string updateName = "HotFixUpdate")
    {
        const MethodAttributes Static = MethodAttributes.Public | MethodAttributes.Static;
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("ScriptHotFix"), typeof(object).Assembly);
        var module = assembly.DefineDynamicModule("ScriptHotFix");
        module.DefineType($"Component{version}", TypeAttributes.Public, typeof(SceneComponent)).CreateType();
        var type = module.DefineType(
            "HotFix_Project.HotFixGameMain.HotFix_GameLaunch.HotFix_GameMain",
            TypeAttributes.Public
        );
        var count = type.DefineField("count", typeof(int), FieldAttributes.Static);

        // Entered(version, ++count, GameEntry.BuiltinData)
        var enter = type.DefineMethod("HotFixEnter", Static, typeof(void), []).GetILGenerator();
        enter.Emit(OpCodes.Ldc_I4, version);
        enter.Emit(OpCodes.Ldsfld, count);
        enter.Emit(OpCodes.Ldc_I4_1);
        enter.Emit(OpCodes.Add);
        enter.Emit(OpCodes.Dup);
        enter.Emit(OpCodes.Stsfld, count);
        enter.Emit(OpCodes.Call, typeof(GameEntry).GetProperty(nameof(GameEntry.BuiltinData))!.GetMethod!);
        enter.Emit(OpCodes.Call, typeof(ProbeGame).GetMethod(nameof(Entered))!);
        enter.Emit(OpCodes.Ret);

        // Updated(version, delta, unscaledDelta)
        var update = type.DefineMethod(updateName, Static, typeof(void), [typeof(float), typeof(float)])
            .GetILGenerator();
        update.Emit(OpCodes.Ldc_I4, version);
        update.Emit(OpCodes.Ldarg_0);
        update.Emit(OpCodes.Ldarg_1);
        update.Emit(OpCodes.Call, typeof(ProbeGame).GetMethod(nameof(Updated))!);
        update.Emit(OpCodes.Ret);

        type.CreateType();
        var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }

    /// <summary>A module on its own, whose update throws every time.</summary>
    public static byte[] BuildFailing() => BuildStandalone(fails: true);

    /// <summary>
    /// A module on its own, which needs nothing of the tests and so runs in the client's process. Its entry prints
    /// "Entered" and the version; its update throws every time if it <paramref name="fails"/>.
    /// </summary>
    public static byte[] BuildStandalone(int version = 0, bool fails = false)
    {
        const MethodAttributes Static = MethodAttributes.Public | MethodAttributes.Static;
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("ScriptHotFix"), typeof(object).Assembly);
        var type = assembly
            .DefineDynamicModule("ScriptHotFix")
            .DefineType("HotFix_Project.HotFixGameMain.HotFix_GameLaunch.HotFix_GameMain", TypeAttributes.Public);
        var enter = type.DefineMethod("HotFixEnter", Static, typeof(void), []).GetILGenerator();
        if (!fails)
        {
            enter.Emit(OpCodes.Ldstr, $"Entered {version}");
            enter.Emit(OpCodes.Call, typeof(Console).GetMethod(nameof(Console.WriteLine), [typeof(string)])!);
        }
        enter.Emit(OpCodes.Ret);
        var update = type.DefineMethod("HotFixUpdate", Static, typeof(void), [typeof(float), typeof(float)])
            .GetILGenerator();
        if (fails)
        {
            update.Emit(OpCodes.Ldstr, "The game fails.");
            update.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            update.Emit(OpCodes.Throw);
        }
        else
            update.Emit(OpCodes.Ret);
        type.CreateType();
        var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }

    private static void ThrowIfAsked()
    {
        if (Throws)
            throw new InvalidOperationException("The game fails.");
    }
}
