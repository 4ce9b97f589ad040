#!/usr/bin/env python3
"""Writes the skeleton of monster_001: a green blob drawn with the hero's atlas regions."""
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "Content", "monster", "monster_001")
EASE = [0.42, 0.0, 0.58, 1.0]


def bob(period, height, squash):
    half = period / 2
    return {
        "bones": {
            "body": {
                "translate": [
                    {"time": 0, "y": 0, "curve": EASE},
                    {"time": half, "y": height, "curve": EASE},
                    {"time": period, "y": 0},
                ],
                "scale": [
                    {"time": 0, "x": 1, "y": 1, "curve": EASE},
                    {"time": half, "x": 1 - squash, "y": 1 + squash, "curve": EASE},
                    {"time": period, "x": 1, "y": 1},
                ],
            }
        }
    }


def main():
    skeleton = {
        "name": "monster_001",
        "atlases": ["../../role/hero-pro/hero-pro.atlas.json"],
        "crossFade": 0.1,
        "bones": [
            {"name": "root"},
            {"name": "body", "parent": "root", "y": 4},
            {"name": "head", "parent": "body", "y": 52},
        ],
        "slots": [
            {"name": "shadow", "bone": "root", "attachment": "shadow"},
            {"name": "body", "bone": "body", "attachment": "body", "color": "#7ed957ff"},
            {"name": "head", "bone": "head", "attachment": "head", "color": "#a6f08aff"},
        ],
        "skins": {
            "default": {
                "shadow": {"shadow": {"type": "quad", "region": "shadow", "y": 2}},
                "body": {"body": {"type": "quad", "region": "body", "y": 30}},
                "head": {"head": {"type": "quad", "region": "head", "y": 10}},
            }
        },
        "events": {"hit": {"int": 1}},
        "animations": {
            "idle": bob(1.0, 3, 0.04),
            "run": bob(0.4, 8, 0.1),
            "attack": {
                "bones": {
                    "body": {
                        "translate": [
                            {"time": 0, "x": 0, "curve": EASE},
                            {"time": 0.2, "x": 18, "curve": EASE},
                            {"time": 0.5, "x": 0},
                        ]
                    }
                },
                "events": [{"time": 0.2, "name": "hit"}],
            },
        },
    }
    os.makedirs(ROOT, exist_ok=True)
    with open(os.path.join(ROOT, "monster_001_SkeletonData.json"), "w") as f:
        json.dump(skeleton, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
