namespace Keelwork;

/// <summary>A utility: a service object of the container (preferences, files ...), stored as it is given.</summary>
public interface IUtility;
