/*
 * Checks, over the compiled assembly, that types in Morvane.Actions depend on nothing outside a
 * fixed list of namespaces and types. The first test builds that list and names the offending
 * types when it fails. The second puts a type that must fail through the same kind of rule, so a
 * check that accepts everything would show up.
 */
using Morvane.Actions;
using NetArchTest.Rules;

namespace Morvane.Client.Tests.Actions;

public sealed class LayeringTests
{
    /// <summary>
    /// Each name gets the prefix Morvane.Core. before it joins the allowed list, so E_BuffData is
    /// admitted as Morvane.Core.E_BuffData.
    /// </summary>
    private static readonly string[] Records =
    [
        "E_BuffData", "E_ItemData", "E_MonsterData", "E_ObjectAttackData", "E_ObjectDamageData", "E_ObjectMoveData",
        "E_ObjectReliveData", "E_PlayerData", "E_PlayerShowData",
    ];

    /// <summary>
    /// The character-action library stands on the platform layer and the bus alone; the one way out is the unit's
    /// health, which the state hook reads through an interface of its own.
    /// </summary>
    [Fact]
    public void Character_action_uses_only_the_platform_layer_and_the_bus()
    {
        var result = Types.InAssembly(typeof(Globals).Assembly)
            .That().ResideInNamespace("Morvane.Actions")
            .Should().OnlyHaveDependencyOn(
            [
                "System",
                "Morvane.Actions",
                "Morvane.Engine",
                "Morvane.Ui",
                "Morvane.Lua.LuaExportAttribute",
                "Morvane.Core.Messenger",
                "Morvane.Core.Callback",
                "Morvane.Core.Callback`1",
                "Morvane.Core.Callback`2",
                "Morvane.Core.Callback`3",
                "Morvane.Core.EventName",
                "Morvane.Core.EnumType",
                .. Records.Select(r => "Morvane.Core." + r),
            ])
            .GetResult();

        // FailingTypes can be null, hence the fallback to an empty array: the message is built
        // even when the assertion passes.
        Assert.True(result.IsSuccessful, "Outside dependencies: " + string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? []));
    }

    [Fact]
    public void The_check_sees_a_dependency_that_breaks_the_rule()
    {
        var result = Types.InAssembly(typeof(Globals).Assembly)
            .That().HaveName(nameof(Morvane.Services.ObjPoolManager))
            .Should().OnlyHaveDependencyOn("System", "Morvane.Actions", "Morvane.Engine")
            .GetResult();

        Assert.False(result.IsSuccessful);
    }
}
