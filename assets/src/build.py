"""Regenerates the generated pictures under assets/Resources. Run: python3 assets/src/build.py"""
import sys, os
sys.path.insert(0, os.path.dirname(__file__))
import chars, buildings, items, hud, data, sounds

chars.build()
buildings.build()
items.build()
hud.build()
data.build()
sounds.build()
