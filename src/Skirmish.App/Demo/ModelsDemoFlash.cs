using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.App.Demo;

/// <summary>The explosion's flash: grows fast and is gone within a quarter second.</summary>
public sealed class ModelsDemoFlash : Behaviour
{
    private float age;

    public override void Update()
    {
        age += Time.deltaTime;
        float s = age < 0.25f ? 0.5f + age * 9f : 0f;
        transform.localScale = new Vector3(s);
        if (age >= 0.25f)
            Destroy(gameObject);
    }
}
