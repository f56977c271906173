using Quadrille.Engine.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.Tarnwick;

namespace Quadrille.Game.Injection;

/// <summary>The application-wide container: the services that live for the whole run, parent of every scene's.</summary>
public sealed class ProjectInstaller : Installer
{
    /// <summary>The size table component, which lives on across scene loads.</summary>
    public SizeController? sizeController;

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.Single<IInAppReview>(_ => new TarnwickInAppReview());
        builder.AtOnce<SceneController>();
        if (sizeController is not null) builder.Instance(sizeController);
        builder.AtOnce<MoneyManager>();
        builder.AtOnce<LevelDataContainer>();
    }
}
