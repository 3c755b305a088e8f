namespace Hordeline.Engine.Scripting;

/// <summary>What a script asks of the host that runs it.</summary>
public interface IScriptHost
{
    /// <summary>Saves the frame drawn last to an absolute path; a host without a window skips it.</summary>
    void SaveScreenshot(string path, int line);

    void Quit();
}
