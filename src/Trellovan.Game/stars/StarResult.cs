namespace Trellovan.Game;

/// <summary>A drive's stars (1..3) and the reasons the completion panel gives for them.</summary>
public readonly record struct StarResult(int stars, string reasons);
