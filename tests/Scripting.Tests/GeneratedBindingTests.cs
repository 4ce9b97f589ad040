/*
 * Checks generated binding classes from two sides. Reflection reads the public static methods of
 * one wrapper and compares them with the expected entry names, while GetRegisterInfo gives the
 * records whose keys, flags and setters are inspected. No script runs here: the tests look only at
 * what was generated for the bound types.
 */
using System.Reflection;
using Orvane.Scripting.Binding;
using Orvane.Scripting.Tests.Fixtures;

namespace Orvane.Scripting.Tests;

public sealed class GeneratedBindingTests
{
    [Fact]
    public void A_binding_class_is_named_after_the_type_and_has_one_entry_per_member_name()
    {
        var wrap = typeof(Orvane_Scripting_Tests_Fixtures_Requester_Wrap);
        // GetRegisterInfo is filtered out because it is not a member entry; sorting makes the
        // comparison independent of reflection order, which is not guaranteed.
        var entries = wrap.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Select(m => m.Name)
            .Where(n => n != nameof(Orvane_Scripting_Tests_Fixtures_Requester_Wrap.GetRegisterInfo))
            .Order(StringComparer.Ordinal);

        Assert.Equal(
            new[] { "Constructor", "G_Name", "G_Pending", "G_Self", "M_Fail", "M_Fetch", "M_Get", "M_MakeRoutine", "M_RunOnMainThread", "M_Wait", "S_Name" },
            entries);
    }

    [Fact]
    public void The_record_lists_methods_and_properties_with_their_static_flags()
    {
        var info = Orvane_Scripting_Tests_Fixtures_StaticTools_Wrap.GetRegisterInfo();

        Assert.False(info.BlittableCopy);
        Assert.Empty(info.LazyMembers);
        // The keys have no promised order, so they are sorted by name before comparing.
        Assert.Equal(
            new[] { new MethodKey("Join", true, false), new MethodKey("SetLevel", true, false) },
            info.Methods.Keys.OrderBy(k => k.Name, StringComparer.Ordinal));
        var level = Assert.Single(info.Properties);
        Assert.Equal("Level", level.Key);
        Assert.True(level.Value.IsStatic);
        Assert.NotNull(level.Value.Setter);
        Assert.Contains(new MethodKey("add_Said", false, false), Orvane_Scripting_Tests_Fixtures_Scheduler_Wrap.GetRegisterInfo().Methods.Keys);
        Assert.DoesNotContain("Hidden", GlobalTool_Wrap.GetRegisterInfo().Methods.Keys.Select(k => k.Name));
        _ = typeof(StaticTools);
        Assert.Contains(new MethodKey("ContainsKey", false, false), System_Collections_Generic_Dictionary_2_string_int_Wrap.GetRegisterInfo().Methods.Keys);
    }
}
