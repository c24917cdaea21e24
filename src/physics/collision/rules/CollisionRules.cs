using System.Runtime.CompilerServices;
using Kelvane.Containers.Lookups;

namespace Kelvane.Physics.Collision.Rules;

/// <summary>An object that carries collision rules.</summary>
public interface ICollisionRulesOwner
{
    CollisionRules CollisionRules { get; set; }
}

/// <summary>One owner's say in how its pairs are processed: toward single others, toward all, and by group.</summary>
/// <remarks>The static members serve every space and must not change while a step runs.</remarks>
public class CollisionRules
{
    public static CollisionGroup DefaultDynamicCollisionGroup = new();
    public static CollisionGroup DefaultKinematicCollisionGroup = new();

    /// <summary>The answer when every stage defers.</summary>
    public static CollisionRule DefaultCollisionRule = CollisionRule.Normal;

    /// <summary>Rules between groups. By default nothing kinematic or static pairs with its own kind.</summary>
    public static Dictionary<CollisionGroupPair, CollisionRule> CollisionGroupRules = new()
    {
        [new(DefaultKinematicCollisionGroup, DefaultKinematicCollisionGroup)] = CollisionRule.NoBroadPhase,
    };

    internal static Func<ICollisionRulesOwner, ICollisionRulesOwner, CollisionRule> collisionRuleCalculator =
        GetCollisionRuleDefault;

    internal CollisionGroup? group;
    internal CollisionRule personal;
    internal ObservableDictionary<CollisionRules, CollisionRule> specific = new();
    private readonly int hashCode;

    public CollisionRules() => hashCode = RuntimeHelpers.GetHashCode(this) * unchecked((int)0x8DA6B343);

    /// <summary>Raised when a property is assigned, and when an assigned <see cref="Specific"/> changes.</summary>
    public event Action? CollisionRulesChanged;

    /// <summary>Turns two owners into the rule of their pair.</summary>
    public static Func<ICollisionRulesOwner, ICollisionRulesOwner, CollisionRule> CollisionRuleCalculator
    {
        get => collisionRuleCalculator;
        set => collisionRuleCalculator = value;
    }

    public CollisionGroup? Group
    {
        get => group;
        set
        {
            group = value;
            OnChanged();
        }
    }

    /// <summary>The owner's rule toward everything.</summary>
    public CollisionRule Personal
    {
        get => personal;
        set
        {
            personal = value;
            OnChanged();
        }
    }

    /// <summary>Rules toward single owners. Editing the initial dictionary raises no event.</summary>
    public ObservableDictionary<CollisionRules, CollisionRule> Specific
    {
        get => specific;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == specific)
                return;
            specific.Changed -= OnChanged;
            value.Changed += OnChanged;
            specific = value;
            OnChanged();
        }
    }

    public static void AddRule(CollisionRules ownerA, CollisionRules ownerB, CollisionRule rule) =>
        ownerA.specific.Add(ownerB, rule);

    public static void AddRule(ICollisionRulesOwner ownerA, CollisionRules ownerB, CollisionRule rule) =>
        AddRule(ownerA.CollisionRules, ownerB, rule);

    public static void AddRule(CollisionRules ownerA, ICollisionRulesOwner ownerB, CollisionRule rule) =>
        AddRule(ownerA, ownerB.CollisionRules, rule);

    public static void AddRule(ICollisionRulesOwner ownerA, ICollisionRulesOwner ownerB, CollisionRule rule) =>
        AddRule(ownerA.CollisionRules, ownerB.CollisionRules, rule);

    /// <summary>Removes A's rule toward B or, only if there is none, B's rule toward A.</summary>
    public static void RemoveRule(CollisionRules ownerA, CollisionRules ownerB)
    {
        if (!ownerA.specific.Remove(ownerB))
            ownerB.specific.Remove(ownerA);
    }

    public static void RemoveRule(ICollisionRulesOwner ownerA, CollisionRules ownerB) =>
        RemoveRule(ownerA.CollisionRules, ownerB);

    public static void RemoveRule(CollisionRules ownerA, ICollisionRulesOwner ownerB) =>
        RemoveRule(ownerA, ownerB.CollisionRules);

    public static void RemoveRule(ICollisionRulesOwner ownerA, ICollisionRulesOwner ownerB) =>
        RemoveRule(ownerA.CollisionRules, ownerB.CollisionRules);

    public static CollisionRule GetCollisionRule(ICollisionRulesOwner ownerA, ICollisionRulesOwner ownerB) =>
        collisionRuleCalculator(ownerA, ownerB);

    /// <summary>Asks the specific, personal and group rules. The first answer wins, even over a stricter one.</summary>
    public static CollisionRule GetCollisionRuleDefault(ICollisionRulesOwner aOwner, ICollisionRulesOwner bOwner)
    {
        var a = aOwner.CollisionRules;
        var b = bOwner.CollisionRules;
        var rule = GetSpecificCollisionRuleDefault(a, b);
        if (rule == CollisionRule.Defer)
            rule = GetPersonalCollisionRuleDefault(a, b);
        if (rule == CollisionRule.Defer)
            rule = GetGroupCollisionRuleDefault(a, b);
        return rule == CollisionRule.Defer ? DefaultCollisionRule : rule;
    }

    public static CollisionRule GetSpecificCollisionRuleDefault(CollisionRules a, CollisionRules b) =>
        Stricter(a.RuleToward(b), b.RuleToward(a));

    public static CollisionRule GetPersonalCollisionRuleDefault(CollisionRules a, CollisionRules b) =>
        Stricter(a.personal, b.personal);

    public static CollisionRule GetGroupCollisionRuleDefault(CollisionRules a, CollisionRules b) =>
        a.group != null && b.group != null && CollisionGroupRules.TryGetValue(new(a.group, b.group), out var rule)
            ? rule
            : CollisionRule.Defer;

    public override int GetHashCode() => hashCode;

    internal static CollisionRule Stricter(CollisionRule a, CollisionRule b) => a > b ? a : b;

    private CollisionRule RuleToward(CollisionRules other) =>
        specific.WrappedDictionary.TryGetValue(other, out var rule) ? rule : CollisionRule.Defer;

    private void OnChanged() => CollisionRulesChanged?.Invoke();
}
