using System.Numerics;
using Delvora.Engine.Animation;
using Delvora.Engine.Navigation;
using Delvora.Engine.Physics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Workers;

namespace Delvora.Setup;

/// <summary>
/// The seven worker templates. Each is a root that stays at the spawn point and carries the worker's behaviour,
/// with one child, the body: the navigation agent that walks it, the light body for the spawn hop, the trigger
/// collider, the figure (mesh "worker:KIND") with its animator, and the carried load ("load") on its back.
/// </summary>
public static class WorkerTemplates
{
    public static void Install(ResourcesManager? resources)
    {
        if (resources is null)
        {
            return;
        }

        resources.character = Build(new Character(), "miner", 0.32f, 3.5f);
        resources.characterRusher = Build(new CharacterRusher(), "rusher", 0.28f, 3.5f);
        resources.characterBig = Build(new CharacterBig(), "big", 0.45f, 3.5f);
        resources.characterGolem = Build(new CharacterGolem(), "golem", 0.55f, 3.5f);
        resources.characterWitch = Build(new CharacterWitch(), "witch", 0.32f, 3.5f);
        resources.characterWizard = Build(new CharacterWizard(), "wizard", 0.32f, 3.5f);
        resources.characterBomber = Build(new CharacterBomber(), "bomber", 0.32f, 3.5f);
    }

    public static T Build<T>(T worker, string kind, float radius, float baseSpeed) where T : Character
    {
        var root = new GameObject("Worker " + kind);
        var body = new GameObject("Body") { Layer = WorldTemplates.LAYER_WORKERS, Tag = "Worker" };
        body.Transform.SetParent(root.Transform, false);
        var agent = (NavMeshAgent)body.AddComponent(new NavMeshAgent
        {
            speed = baseSpeed,
            acceleration = 30f,
            angularSpeed = 720f,
            radius = radius,
            stoppingDistance = 0f,
        });
        body.AddComponent(new Rigidbody { IsKinematic = true, Mass = 1f });
        body.AddComponent(new SphereCollider { Radius = radius, Center = new Vector3(0, radius, 0) });
        body.AddComponent(new Renderer
        {
            Mesh = MeshNames.WORKER_PREFIX + kind,
            // The figure has its own colours: white leaves them as they are, a bonus copy tints it.
            Materials = [new Material("worker:" + kind, Color.White)],
        });

        body.AddComponent(new Animator());
        var load = new GameObject("Load");
        load.Transform.SetParent(body.Transform, false);
        load.Transform.LocalPosition = new Vector3(0, 0.45f + radius * 0.5f, -radius * 0.9f);
        load.AddComponent(new Renderer { Mesh = MeshNames.LOAD, Materials = [new Material("load", Color.FromHex("#B08D57"))] });

        worker.navMeshAgent = agent;
        worker.fakeResource = load;
        worker.fxUpgrade = WorldTemplates.UpgradeEffect();
        root.AddComponent(worker);
        return worker;
    }
}
