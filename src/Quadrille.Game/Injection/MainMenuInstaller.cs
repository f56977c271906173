using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;

namespace Quadrille.Game.Injection;

/// <summary>The main menu's container: a bus of its own with the two screen signals.</summary>
public sealed class MainMenuInstaller : Installer
{
    public const string BusName = "MainMenu";

    /// <summary>The bus this install made, for the scene builder's own use.</summary>
    public SignalBus? SignalBus { get; private set; }

    public override void InstallBindings(ContainerBuilder builder)
    {
        SignalBus = new SignalBus(BusName);
        MainMenuSignals.DeclareAll(SignalBus);
        builder.Instance(SignalBus);
    }
}
