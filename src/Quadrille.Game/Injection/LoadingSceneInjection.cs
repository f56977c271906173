using Quadrille.Engine.Injection;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.Injection;

/// <summary>The loading scene's container: the save controller that scene holds.</summary>
public sealed class LoadingSceneInjection : Installer
{
    public SaveController? saveController;

    public override void InstallBindings(ContainerBuilder builder)
    {
        if (saveController is not null) builder.Instance(saveController);
    }
}
