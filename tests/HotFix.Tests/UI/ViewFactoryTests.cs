/*
 * Tests that ViewFactory.CreateInstance builds a view by finding the type's static CreateInstance
 * method, using three private views: one that works, one whose method does not fit, and one whose
 * method throws.
 */
using HotFix_Orvane;

namespace Orvane.HotFix.Tests.UI;

public sealed class ViewFactoryTests
{
    private sealed class Made : UIComponent
    {
        public static Made CreateInstance()
        {
            var made = new Made();
            made.InitWrapObject();
            return made;
        }
    }

    /// <summary>
    /// Its CreateInstance takes an int, so the name matches but the factory still reports the
    /// method as not found.
    /// </summary>
    private sealed class Without : UIComponent
    {
        public static Without CreateInstance(int unused) => new();
    }

    private sealed class Failing : UIComponent
    {
        public static Failing CreateInstance() => throw new FormatException("broken item");
    }

    [Fact]
    public void CreateInstanceIsFoundByNameAndAMissingOneIsNamedInTheFixedMessage()
    {
        var made = ViewFactory.CreateInstance<Made>();
        Assert.True(made.isInitialized);

        var error = Assert.Throws<InvalidOperationException>(() => ViewFactory.CreateInstance<Without>());
        Assert.Equal("Can not found CreateInstance from type: " + typeof(Without).FullName, error.Message);

        // The method's own error reaches the caller as it is.
        Assert.Equal("broken item", Assert.Throws<FormatException>(() => ViewFactory.CreateInstance<Failing>()).Message);
    }
}
