using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay.Analytics;

/// <summary>The game state's level reports, passed on to the analytics manager of the application.</summary>
public sealed class AnalyticsLevelReports : ILevelAnalytics
{
    public void FireLevelStart() => AnalyticsManager.instance.FireLevelStart();

    public void FireLevelWin(int scoreValue) => AnalyticsManager.instance.FireLevelWin(scoreValue);

    public void FireLevelLost(int scoreValue) => AnalyticsManager.instance.FireLevelLost(scoreValue);
}
