using Platform;

namespace Game.Tests.Content;

public class CloneRulesTests
{
    public static TheoryData<Type> ComponentTypes()
    {
        var data = new TheoryData<Type>();
        var assemblies = new[] { typeof(Component).Assembly, typeof(UI.ScreenManager).Assembly, typeof(GameManager).Assembly };
        foreach (var t in assemblies.SelectMany(a => a.GetTypes()))
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters) data.Add(t);
        return data;
    }

    // Cloning refuses a field it cannot copy safely only when the type is first cloned; every component the game ships must pass.
    [Theory]
    [MemberData(nameof(ComponentTypes))]
    public void Every_shipped_component_type_can_be_cloned(Type type) => CloneRules.Check(type);
}
