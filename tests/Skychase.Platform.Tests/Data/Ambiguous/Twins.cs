using Skychase.Platform.Core;

// Two component classes of one simple name, so the loader has to say which it can't choose between.
namespace Skychase.Platform.Tests.Data.Ambiguous.First
{
    public sealed partial class Twin : Component { }
}

namespace Skychase.Platform.Tests.Data.Ambiguous.Second
{
    public sealed partial class Twin : Component { }
}
