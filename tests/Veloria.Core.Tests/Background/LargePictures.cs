namespace Veloria.Tests.Background;

/// <summary>
/// Tests that decode and encode photos of many megapixels run alone: the hundreds of megabytes they allocate
/// set off collections in the middle of other tests that count their own allocations.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LargePictures
{
    public const string Name = "Large pictures";
}
